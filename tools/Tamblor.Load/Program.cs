using Tamblor.Load;

// Load generator for a running Tamblor server. Traffic goes to loopback addresses only.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine(LoadOptions.Usage);
    Console.WriteLine(RoomsOptions.Usage);
    Console.WriteLine(LobbyOptions.Usage);
    return 0;
}
if (args[0] == "rooms")
{
    var rooms = RoomsOptions.Parse(args.AsSpan(1), out var roomsProblem);
    return await ScenarioCommand.RunAsync(rooms, roomsProblem, RoomsOptions.Usage, o => o.Server, async (o, cancel) =>
    {
        RoomsReport report;
        try
        {
            report = await new RoomsScenario(o).RunAsync(cancel);
        }
        catch (LoadSetupException ex)
        {
            Console.Error.WriteLine($"rooms: {ex.Message}");
            return 1;
        }
        report.PrintSummary(Console.Out);
        Console.WriteLine(report.ToJson());
        return report.Errors == 0 && report.Lost == 0 && report.OutOfOrder == 0 ? 0 : 1;
    });
}
if (args[0] == "lobby")
{
    var lobby = LobbyOptions.Parse(args.AsSpan(1), out var lobbyProblem);
    return await ScenarioCommand.RunAsync(lobby, lobbyProblem, LobbyOptions.Usage, o => o.Server, async (o, cancel) =>
    {
        LobbyReport report;
        try
        {
            report = await new LobbyScenario(o).RunAsync(cancel);
        }
        catch (LoadSetupException ex)
        {
            Console.Error.WriteLine($"lobby: {ex.Message}");
            return 1;
        }
        report.PrintSummary(Console.Out);
        Console.WriteLine(report.ToJson());
        return report.Errors == 0 ? 0 : 1;
    });
}
if (args[0] != "signin")
{
    Console.Error.WriteLine($"Unknown scenario \"{args[0]}\".");
    Console.Error.WriteLine(LoadOptions.Usage);
    Console.Error.WriteLine(RoomsOptions.Usage);
    Console.Error.WriteLine(LobbyOptions.Usage);
    return 2;
}
var signIn = LoadOptions.Parse(args.AsSpan(1), out var problem);
return await ScenarioCommand.RunAsync(signIn, problem, LoadOptions.Usage, o => o.Server, async (o, cancel) =>
{
    var report = await new SignInScenario(o).RunAsync(cancel);
    report.PrintSummary(Console.Out);
    Console.WriteLine(report.ToJson());
    return report.Errors == 0 ? 0 : 1;
});
