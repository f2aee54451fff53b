/*
 * Lets an operator create, list and fill tournaments and read payout orders from the command line.
 * RunAsync builds a command tree, and the chosen command's action hands a delegate to
 * WithServerAsync. That method composes the server from the leftover arguments, checks its
 * settings, prepares it and runs the delegate with its services. The delegates do their own range
 * checks, then call TournamentService, PayoutService or SimulatedPlayers. Their return value
 * becomes the exit code: 0 after success, 1 through Fail.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Data;
using Tamblor.Server.Accounts.SignIn;
using Tamblor.Server.Hosting;
using Tamblor.Server.Hosting.Settings;

namespace Tamblor.Server.Tournament;

/// <summary>
/// The operator's tournament commands: <c>Tamblor.Server tournament create|list|payouts|fill</c>. They open the
/// server's store with the server's own settings (any --Section:Key=value is passed on) without listening.
/// </summary>
public static class TournamentCommands
{
    public const string Verb = "tournament";

    /// <summary>
    /// A date and at least hours and minutes are required, so "2026-12-24" alone is refused. A
    /// trailing Z is taken only by the form with T and seconds.
    /// </summary>
    private static readonly string[] TimeFormats = ["yyyy-MM-dd HH:mm", "yyyy-MM-ddTHH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-ddTHH:mm:ssZ"];

    public static async Task<int> RunAsync(string[] args)
    {
        var root = new RootCommand("Tamblor.Server tournament: create and list tournaments, review payout orders.");
        root.Subcommands.Add(Create());
        root.Subcommands.Add(Listing());
        root.Subcommands.Add(Payouts());
        root.Subcommands.Add(Fill());
        // A parse error, such as a missing required option, is reported by System.CommandLine and
        // the action does not run. Otherwise the action's return value is the result.
        return await root.Parse(args).InvokeAsync();
    }

    private static Command Create()
    {
        var name = new Option<string>("--name") { Description = "The tournament's name", Required = true };
        var start = new Option<string>("--start") { Description = "Start, UTC: yyyy-MM-dd HH:mm", Required = true };
        var end = new Option<string>("--end") { Description = "End, UTC: yyyy-MM-dd HH:mm", Required = true };
        var command = Settable(new Command("create", "Creates a tournament that counts the matches its players finish between start and end."));
        command.Options.Add(name);
        command.Options.Add(start);
        command.Options.Add(end);
        command.SetAction((result, _) => WithServerAsync(result, async services =>
        {
            // Trimming comes before the length check, so a name made only of spaces has length 0
            // and is refused, and the stored name has no outer spaces. The option is required,
            // hence the null-forgiving operator.
            var title = result.GetValue(name)!.Trim();
            if (title.Length is 0 or > TournamentRules.MaxNameLength)
            {
                return Fail($"--name must be 1 to {TournamentRules.MaxNameLength} characters.");
            }
            if (!TryTime(result.GetValue(start)!, out var startsAt) || !TryTime(result.GetValue(end)!, out var endsAt))
            {
                return Fail("--start and --end must be UTC times such as 2026-12-24 18:00.");
            }
            // Equal times are refused too: a tournament runs while start <= now < end, which no
            // moment satisfies when both are the same.
            if (endsAt <= startsAt)
            {
                return Fail("--end must be after --start.");
            }
            var record = await services.GetRequiredService<TournamentService>().CreateAsync(title, startsAt, endsAt);
            // The interpolated markup call escapes the inserted values, so square brackets in a
            // name print as they are. Only the bold tags in the literal text act as markup.
            AnsiConsole.MarkupLineInterpolated($"Tournament [bold]{record.Id}[/] \"{record.Name}\" from {Show(record.StartsAt)} to {Show(record.EndsAt)} UTC.");
            return 0;
        }));
        return command;
    }

    private static Command Listing()
    {
        var command = Settable(new Command("list", "Lists the tournaments."));
        command.SetAction((result, _) => WithServerAsync(result, async services =>
        {
            var table = new Table().AddColumns("id", "name", "start (UTC)", "end (UTC)", "closed (UTC)");
            foreach (var t in await services.GetRequiredService<TournamentService>().ListAsync())
            {
                // Table cells given as strings are parsed as markup, so the free-text name has to
                // be escaped or a "[" in it would be read as a tag. A tournament not closed yet
                // shows "-" in the last column.
                table.AddRow(Markup.Escape(t.Id.ToString(CultureInfo.InvariantCulture)), Markup.Escape(t.Name), Show(t.StartsAt), Show(t.EndsAt), t.ClosedAt is { } closed ? Show(closed) : "-");
            }
            AnsiConsole.Write(table);
            return 0;
        }));
        return command;
    }

    private static Command Payouts()
    {
        var command = Settable(new Command("payouts", "Lists the payout orders waiting for an operator (already debited from the players' coins)."));
        command.SetAction((result, _) => WithServerAsync(result, async services =>
        {
            var table = new Table().AddColumns("order", "account", "coins", "phone", "ordered (UTC)", "status");
            foreach (var o in await services.GetRequiredService<PayoutService>().OrdersAsync())
            {
                // Numbers are formatted with the invariant culture so that the operator sees the
                // same digits on any machine. The phone is escaped because its text could contain
                // markup characters.
                table.AddRow(o.Id.ToString(CultureInfo.InvariantCulture), o.AccountId, o.Amount.ToString(CultureInfo.InvariantCulture),
                    Markup.Escape(o.Phone), Show(o.CreatedAt), o.Status);
            }
            AnsiConsole.Write(table);
            return 0;
        }));
        return command;
    }

    private static Command Fill()
    {
        var id = new Option<long>("--id") { Description = "The tournament to fill", Required = true };
        // Left out, the options give 20 players and seed 1.
        var players = new Option<int>("--players") { Description = "How many simulated players", DefaultValueFactory = _ => 20 };
        var seed = new Option<int>("--seed") { Description = "Seed of their results", DefaultValueFactory = _ => 1 };
        var command = Settable(new Command("fill", "Enters simulated guest players in a running tournament and gives them finished matches, for trying the leaderboard."));
        command.Options.Add(id);
        command.Options.Add(players);
        command.Options.Add(seed);
        command.SetAction((result, _) => WithServerAsync(result, async services =>
        {
            var count = result.GetValue(players);
            // Both ends are allowed: 1 and 1000 pass, 0 and 1001 are refused before the tournament
            // is looked up.
            if (count is < 1 or > 1000)
            {
                return Fail("--players must be 1 to 1000.");
            }
            var tournamentId = result.GetValue(id);
            var tournaments = services.GetRequiredService<TournamentService>();
            // Taken once, so the start and the end are compared with the same moment. An unknown
            // id, a tournament not yet started and one already ended get the same refusal below.
            var now = DateTime.UtcNow;
            // Matches count while a tournament runs, so only a running one can be given simulated results.
            if ((await tournaments.ListAsync()).FirstOrDefault(t => t.Id == tournamentId) is not { } record || record.StartsAt > now || record.EndsAt <= now)
            {
                return Fail($"Tournament {tournamentId} is not running; fill a running one.");
            }
            // Built by hand from the server's services rather than resolved from the container.
            // FillAsync returns the number that the closing message reports.
            var filled = await new SimulatedPlayers(
                services.GetRequiredService<SignInService>(), services.GetRequiredService<UserDataService>(), tournaments, TimeProvider.System)
                .FillAsync(tournamentId, count, result.GetValue(seed));
            AnsiConsole.MarkupLineInterpolated($"Tournament [bold]{tournamentId}[/]: {filled} simulated players entered with their matches.");
            return 0;
        }));
        return command;
    }

    // Settings such as --Server:DataFolder=... are not the command's own options; they go to the server's configuration.
    private static Command Settable(Command command)
    {
        // With the default of true, System.CommandLine would reject a server setting as an unknown
        // option. Now such tokens stay in UnmatchedTokens, where WithServerAsync picks them up.
        command.TreatUnmatchedTokensAsErrors = false;
        return command;
    }

    /// <summary>
    /// Runs the delegate against a composed server and returns its exit code. The application lives
    /// only as long as the call, so the delegate must finish its work with the services before its
    /// task completes.
    /// </summary>
    private static async Task<int> WithServerAsync(ParseResult result, Func<IServiceProvider, Task<int>> run)
    {
        var options = new ServerOptions { CommandLineArgs = [.. result.UnmatchedTokens] };
        try
        {
            await using var app = ServerComposition.Build(options);
            // Settings are checked before preparation starts, so an invalid one ends the command
            // with a message and the delegate never runs.
            app.Services.ValidateSettings();
            await ServerComposition.PrepareAsync(app, CancellationToken.None);
            return await run(app.Services);
        }
        catch (ServerSettingsException ex)
        {
            // Only a settings error is turned into a short message here; other exceptions pass on
            // to the caller.
            return Fail($"invalid setting: {ex.Message}");
        }
    }

    /// <summary>
    /// Messages go to standard error, which keeps them out of redirected table output. The constant
    /// 1 lets callers write "return Fail(...)" as their exit code.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Tamblor server: {message}");
        return 1;
    }

    /// <summary>
    /// AssumeUniversal reads text without a zone as UTC, and AdjustToUniversal keeps the result in
    /// UTC. With the first alone, the result would be converted to the machine's local time.
    /// "2026-12-24 18:00" therefore gives 18:00 UTC wherever the command runs.
    /// </summary>
    private static bool TryTime(string text, out DateTime time) =>
        DateTime.TryParseExact(text.Trim(), TimeFormats, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);

    /// <summary>
    /// Prints the value without converting its zone, so it must already be UTC to match the column
    /// titles. Seconds are cut, not rounded: 18:00:45 shows as 18:00.
    /// </summary>
    private static string Show(DateTime time) => time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}
