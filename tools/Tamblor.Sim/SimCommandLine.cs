/*
 * Turns the command line into a SimOptions. Each option except the plot path has its own parser,
 * which hands the typed text to a small reader through one shared helper; a refused text becomes
 * an error on the parse result instead of an exception. Callers parse with the command, check the
 * result for errors, and only then ask for the options.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using Tamblor.Game.Rules;

namespace Tamblor.Sim;

/// <summary>The simulator's options, their help texts and their checks.</summary>
public sealed class SimCommandLine
{
    private readonly Option<int> games = new("--games")
    {
        Description = "Matches to play.",
        HelpName = "N",
        DefaultValueFactory = _ => 1000,
    };

    private readonly Option<int> seats = new("--seats")
    {
        Description = "Seats at the table: 2 or 4.",
        HelpName = "2|4",
        DefaultValueFactory = _ => 4,
    };

    private readonly Option<MyGameMode> mode = new("--mode")
    {
        Description = "Rule variant: Classic, Master or Quick.",
        HelpName = "VARIANT",
        DefaultValueFactory = _ => MyGameMode.Classic,
    };

    private readonly Option<long> seed = new("--seed")
    {
        Description = "Seed of the run; each match draws from its own stream derived from it.",
        HelpName = "S",
        DefaultValueFactory = _ => 1,
    };

    /// <summary>
    /// Has no default, so null means that no single match was asked for.
    /// </summary>
    private readonly Option<ulong?> replay = new("--match-seed")
    {
        Description = "Plays only the match with this seed, as named on stderr by an earlier run.",
        HelpName = "SEED",
    };

    private readonly Option<string?> plot = new("--plot")
    {
        Description = "Writes a PNG chart of wins by seat and rolls by value to this file.",
        HelpName = "FILE",
    };

    private readonly Option<float> step = new("--step")
    {
        Description = "Seconds of game time per frame, above 0 and at most 1.",
        HelpName = "SECONDS",
        DefaultValueFactory = _ => 0.25f,
    };

    private readonly Option<int> threads = new("--threads")
    {
        Description = "Matches played at the same time.",
        HelpName = "N",
        DefaultValueFactory = _ => 1,
    };

    public SimCommandLine()
    {
        // The parsers are set here because each lambda needs its own option for the error text,
        // and a field initializer cannot refer to another instance member.
        games.CustomParser = r => Read(r, games, PositiveWholeNumber, "a positive whole number");
        threads.CustomParser = r => Read(r, threads, PositiveWholeNumber, "a positive whole number");
        seats.CustomParser = r => Read(r, seats, SeatCount, "2 or 4");
        mode.CustomParser = r => Read(r, mode, Variant, "Classic, Master or Quick");
        seed.CustomParser = r => Read(r, seed, WholeNumber, "a whole number");
        replay.CustomParser = r => Read(r, replay, MatchSeed, "a whole number from 0 to 18446744073709551615");
        step.CustomParser = r => Read(r, step, FrameSeconds, "a number of seconds above 0 and at most 1");
        Command = new RootCommand("Plays matches of computer seats through the real rule controllers on a virtual clock and prints their figures as one line of JSON.")
        {
            games, seats, mode, seed, replay, plot, step, threads,
        };
        // The default of --games also produces a result, so Implicit tells a typed count from the
        // default. Typing --games 1 beside --match-seed is refused too.
        Command.Validators.Add(r =>
        {
            if (r.GetResult(replay) is not null && r.GetResult(games) is { Implicit: false })
            {
                r.AddError("--match-seed plays one match: leave out --games.");
            }
        });
    }

    public RootCommand Command { get; }

    /// <summary>
    /// Expects a result without errors. A replay seed forces the count to 1, because MatchSeed then
    /// returns that same seed for every match number.
    /// </summary>
    public SimOptions Options(ParseResult result)
    {
        var replaySeed = result.GetValue(replay);
        return new SimOptions(
            replaySeed is null ? result.GetValue(games) : 1,
            result.GetValue(seats),
            result.GetValue(mode),
            result.GetValue(seed),
            result.GetValue(plot),
            result.GetValue(step),
            result.GetValue(threads),
            replaySeed);
    }

    /// <summary>
    /// Func cannot carry an out parameter, hence this delegate.
    /// </summary>
    private delegate bool TryRead<T>(string text, out T value);

    /// <summary>
    /// Anything but exactly one token is read as empty text, which no reader accepts. For --seats 3
    /// the error reads: --seats must be 2 or 4, not "3". The value returned after an error only
    /// fills the slot and must not be used.
    /// </summary>
    private static T Read<T>(ArgumentResult result, Option<T> option, TryRead<T> read, string expected)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
        if (!read(text, out var value))
        {
            result.AddError($"{option.Name} must be {expected}, not \"{text}\".");
        }
        return value;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "1,000" fail, as does a number too
    /// large for an int; "0" parses but fails the second test.
    /// </summary>
    private static bool PositiveWholeNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool SeatCount(string text, out int value) => PositiveWholeNumber(text, out value) && value is 2 or 4;

    private static bool WholeNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The out type is nullable to match the option, while TryParse needs a plain ulong, so the
    /// value goes through a local.
    /// </summary>
    private static bool MatchSeed(string text, out ulong? value)
    {
        var ok = ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var seed);
        value = ok ? seed : null;
        return ok;
    }

    /// <summary>
    /// Compares with the declared names, ignoring case, because Enum.TryParse would also accept
    /// numbers such as "7".
    /// </summary>
    private static bool Variant(string text, out MyGameMode value)
    {
        var name = Enum.GetNames<MyGameMode>().FirstOrDefault(n => n.Equals(text, StringComparison.OrdinalIgnoreCase));
        value = name is null ? default : Enum.Parse<MyGameMode>(name);
        return name is not null;
    }

    /// <summary>
    /// The range test also refuses NaN, for which both comparisons are false, and infinity.
    /// </summary>
    private static bool FrameSeconds(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value > 0f && value <= 1f;
}
