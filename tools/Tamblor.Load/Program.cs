using Tamblor.Load;

// Load generator for a running Tamblor server. Traffic goes to loopback addresses only.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine(LoadOptions.Usage);
    Console.WriteLine(RoomsOptions.Usage);
    return 0;
}
if (args[0] == "rooms")
{
    return await RoomsCommand.RunAsync(args.AsSpan(1).ToArray());
}
if (args[0] != "signin")
{
    Console.Error.WriteLine($"Unknown scenario \"{args[0]}\".");
    Console.Error.WriteLine(LoadOptions.Usage);
    Console.Error.WriteLine(RoomsOptions.Usage);
    return 2;
}
var options = LoadOptions.Parse(args.AsSpan(1), out var problem);
if (options is null)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}
if (!await LoopbackGuard.IsLoopbackAsync(options.Server))
{
    Console.Error.WriteLine($"Refusing to load {options.Server}: only loopback addresses (127.0.0.0/8, ::1, localhost) are allowed.");
    return 2;
}
using var cancel = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    cancel.Cancel();
};
var report = await new SignInScenario(options).RunAsync(cancel.Token);
report.PrintSummary(Console.Out);
Console.WriteLine(report.ToJson());
return report.Errors == 0 ? 0 : 1;
