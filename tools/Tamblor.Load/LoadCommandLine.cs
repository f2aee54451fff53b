using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tamblor.Load.Chaos;

namespace Tamblor.Load;

/// <summary>The load tool's scenarios, their options, help texts and checks.</summary>
internal sealed class LoadCommandLine
{
    private const string Summary = "The last line printed on stdout is one JSON object; progress and errors go to stderr.";

    public LoadCommandLine()
    {
        Command = new RootCommand("Load generator for a running Tamblor server; it sends traffic to loopback addresses only. " + Summary)
        {
            SignIn(),
            Rooms(),
            Lobby(),
            Voice(),
            Chaos(),
            Metrics(),
        };
    }

    public RootCommand Command { get; }

    private static Command SignIn()
    {
        var server = ServerOption();
        var players = Count("--players", "Concurrent virtual players.", 100);
        var seconds = Count("--seconds", "Measured duration in seconds.", 30);
        var warmup = Warmup("Seconds run before measuring, not counted.", 5);
        var command = new Command("signin",
            "Each virtual player, in a loop: guest sign-in, read its record, five record writes. perSecond counts successful calls; " +
            "refusals (429 and others) are errors by status.")
        {
            server, players, seconds, warmup,
        };
        command.SetAction((result, cancellationToken) => ScenarioCommand.RunAsync(
            "signin", result.GetRequiredValue(server), async cancel =>
            {
                var options = new LoadOptions(result.GetRequiredValue(server), result.GetValue(players), result.GetValue(seconds), result.GetValue(warmup));
                var report = await new SignInScenario(options).RunAsync(cancel);
                report.PrintSummary(Console.Out);
                if (report.RateLimitHint() is { } hint)
                {
                    await Console.Error.WriteLineAsync(hint);
                }
                await Console.Out.WriteLineAsync(report.ToJson());
                return report.Errors == 0 ? 0 : 1;
            }));
        return command;
    }

    private static Command Rooms()
    {
        var server = ServerListOption();
        var rooms = Count("--rooms", "Rooms, four players each.", 100);
        var rate = Count("--rate", "Events per second per room, in all (a quarter per player).", 20);
        var seconds = Count("--seconds", "Measured duration in seconds.", 30);
        var warmup = Warmup("Seconds run before measuring, whose latencies are not counted.", RoomsOptions.DefaultWarmupSeconds);
        var flood = Count("--flood", "More guests, each alone in a room of its own, who send 4 KB events as fast as they can while measured, connecting again whenever the server drops them.", 0, allowZero: true);
        var client = new Option<RoomsClientKind>("--client")
        {
            Description = "How the players speak to the hub: lean (the tool's own protocol client) or signalr (the standard SignalR client library, as the game uses it).",
            HelpName = "lean|signalr",
            DefaultValueFactory = _ => RoomsClientKind.Lean,
        };
        var command = new Command("rooms",
            "Players signed in as guests, connected to the rooms hub and seated four to a room, send events at an even pace; " +
            "reports events sent and received, lost and out of order, relay latency, and the server process's CPU seconds and peak memory. " +
            "Given several servers (nodes of one cluster), the players of each room use different nodes, and the report shows each node and the total.")
        {
            server, rooms, rate, seconds, warmup, flood, client,
        };
        command.SetAction((result, cancellationToken) => ScenarioCommand.RunAsync(
            "rooms", result.GetRequiredValue(server), async cancel =>
            {
                var options = new RoomsOptions(result.GetRequiredValue(server), result.GetValue(rooms), result.GetValue(rate), result.GetValue(seconds), result.GetValue(warmup), result.GetValue(flood), result.GetValue(client));
                var report = await new RoomsScenario(options).RunAsync(cancel);
                report.PrintSummary(Console.Out);
                await Console.Out.WriteLineAsync(report.ToJson());
                return report.Errors == 0 && report.Lost == 0 && report.OutOfOrder == 0 ? 0 : 1;
            }));
        return command;
    }

    private static Command Lobby()
    {
        var server = ServerOption();
        var connections = Count("--connections", "The attackers' connections, shared out among their accounts.", 500);
        var accounts = Count("--accounts", "The attackers' guest accounts.", 1);
        var members = Count("--members", "Lobby members who count the bytes they receive.", 10);
        var seconds = Count("--seconds", "Measured duration in seconds.", 10);
        var command = new Command("lobby",
            "One guest (or a few) opens many rooms-hub connections, creates a visible room on each with as much listed in the lobby as the server takes, " +
            "and toggles the rooms' visibility as fast as the server answers; reports rooms created, flag changes accepted and refused, " +
            "bytes a lobby member received per second and the server process's peak memory.")
        {
            server, connections, accounts, members, seconds,
        };
        command.SetAction((result, cancellationToken) => ScenarioCommand.RunAsync(
            "lobby", result.GetRequiredValue(server), async cancel =>
            {
                var options = new LobbyOptions(result.GetRequiredValue(server), result.GetValue(connections), result.GetValue(accounts), result.GetValue(members), result.GetValue(seconds));
                var report = await new LobbyScenario(options).RunAsync(cancel);
                report.PrintSummary(Console.Out);
                await Console.Out.WriteLineAsync(report.ToJson());
                return report.Errors == 0 ? 0 : 1;
            }));
        return command;
    }

    private static Command Voice()
    {
        var server = ServerOption();
        var rooms = Count("--rooms", "Rooms, four players each, every one of them speaking all the time.", 25);
        var measured = Count("--measured-rooms", "Rooms whose listeners decode through the game's jitter buffer and time each frame from mouth to ear.", 5, allowZero: true);
        var seconds = Count("--seconds", "Measured duration in seconds.", 20);
        var warmup = Warmup("Seconds run before measuring, not counted.", 5);
        var command = new Command("voice",
            "Players signed in as guests join rooms of four and their voice channels, and each sends a real Opus frame every 20 ms; " +
            "reports mouth-to-ear latency through the game's jitter buffer (p50, p99), bytes per second per speaker, and the server " +
            "process's CPU per 100 speakers.")
        {
            server, rooms, measured, seconds, warmup,
        };
        command.SetAction((result, cancellationToken) => ScenarioCommand.RunAsync(
            "voice", result.GetRequiredValue(server), async cancel =>
            {
                var options = new VoiceOptions(result.GetRequiredValue(server), result.GetValue(rooms), result.GetValue(seconds), result.GetValue(warmup), result.GetValue(measured));
                var report = await new VoiceScenario(options).RunAsync(cancel);
                report.PrintSummary(Console.Out);
                await Console.Out.WriteLineAsync(report.ToJson());
                return report.Errors == 0 ? 0 : 1;
            }));
        return command;
    }

    private static Command Chaos()
    {
        var server = ServerListOption();
        var rooms = Count("--rooms", "Rooms, four players each, their seats on two nodes.", 300);
        var rate = Count("--rate", "Events per second per room, in all (a quarter per player).", 20);
        var seconds = Count("--seconds", "Duration of the run in seconds.", 660);
        var command = new Command("chaos",
            "A fault run: rooms of four guests spread over several nodes send events at an even pace for a long time while the nodes are " +
            "killed and restarted (tools/cluster/chaos.sh does that); a player whose node dies signs in again on a ready node and its room " +
            "sits down again. Reports events lost between players whose nodes lived and with the dead nodes, out of order, reconnect and " +
            "re-seating times, and whether every room ended cleanly.")
        {
            server, rooms, rate, seconds,
        };
        command.SetAction((result, cancellationToken) => ScenarioCommand.RunAsync(
            "chaos", result.GetRequiredValue(server), async cancel =>
            {
                var options = new ChaosOptions(result.GetRequiredValue(server), result.GetValue(rooms), result.GetValue(rate), result.GetValue(seconds));
                var report = await new ChaosScenario(options).RunAsync(cancel);
                report.PrintSummary(Console.Out);
                await Console.Out.WriteLineAsync(report.ToJson());
                return report.Passed ? 0 : 1;
            }));
        return command;
    }

    private static Command Metrics()
    {
        var server = ServerOption();
        var command = new Command("metrics",
            "Reads one server's Prometheus figures (sign-ins, record reads and writes, rooms, players, connections, events in and out, " +
            "relay latency, refusals by reason, grain activations, GC pauses) and prints them; a read only, so any address is allowed.")
        {
            server,
        };
        command.SetAction(async (result, cancellationToken) =>
        {
            var address = result.GetRequiredValue(server);
            try
            {
                var figures = await NodeFigures.ReadAsync(address, cancellationToken);
                figures.PrintSummary(Console.Out);
                await Console.Out.WriteLineAsync(figures.ToJson());
                return 0;
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                await Console.Error.WriteLineAsync($"metrics: no figures from {address}metrics: {ex.Message}");
                return 1;
            }
        });
        return command;
    }

    /// <summary>--server repeated, or one comma-separated list: the nodes of one cluster, each given once.</summary>
    private static Option<Uri[]> ServerListOption()
    {
        var option = new Option<Uri[]>("--server")
        {
            Description = "Base address of a server (loopback only); repeat it, or give a comma-separated list, to spread the players over several nodes.",
            HelpName = "URL",
            Arity = ArgumentArity.OneOrMore,
            DefaultValueFactory = _ => [new Uri("http://127.0.0.1:5280/")],
        };
        option.CustomParser = result =>
        {
            var servers = new List<Uri>();
            foreach (var text in result.Tokens.SelectMany(token => token.Value.Split(',', StringSplitOptions.TrimEntries)))
            {
                if (!Uri.TryCreate(text.TrimEnd('/') + "/", UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                {
                    result.AddError($"--server must be an http:// or https:// address, not \"{text}\".");
                    return null;
                }
                if (servers.Contains(uri))
                {
                    result.AddError($"--server {uri} is given twice; each node once.");
                    return null;
                }
                servers.Add(uri);
            }
            return [.. servers];
        };
        return option;
    }

    private static Option<Uri> ServerOption()
    {
        var option = new Option<Uri>("--server")
        {
            Description = "Base address of the server (loopback only).",
            HelpName = "URL",
            DefaultValueFactory = _ => new Uri("http://127.0.0.1:5280/"),
        };
        option.CustomParser = result =>
        {
            var text = Token(result);
            if (Uri.TryCreate(text.TrimEnd('/') + "/", UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            {
                return uri;
            }
            result.AddError($"--server must be an http:// or https:// address, not \"{text}\".");
            return null;
        };
        return option;
    }

    private static Option<int> Count(string name, string description, int defaultValue, bool allowZero = false)
    {
        var option = new Option<int>(name)
        {
            Description = description,
            HelpName = "N",
            DefaultValueFactory = _ => defaultValue,
        };
        option.CustomParser = result => WholeNumber(result, name, allowZero ? 0 : 1);
        return option;
    }

    private static Option<int> Warmup(string description, int defaultValue)
    {
        var option = new Option<int>("--warmup")
        {
            Description = description,
            HelpName = "SECONDS",
            DefaultValueFactory = _ => defaultValue,
        };
        option.CustomParser = result => WholeNumber(result, "--warmup", 0);
        return option;
    }

    private static int WholeNumber(ArgumentResult result, string name, int least)
    {
        var text = Token(result);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= least)
        {
            return value;
        }
        result.AddError($"{name} must be a whole number of at least {least}, not \"{text}\".");
        return 0;
    }

    private static string Token(ArgumentResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;
}
