/*
 * Runs the rooms load from the command line: it parses the options, refuses servers that are not
 * loopback, runs the scenario and prints the report as text and then JSON. The exit code is 2 for
 * a refused start, 1 for errors, lost or misordered events, otherwise 0.
 */
namespace Tamblor.Load;

internal static class RoomsCommand
{
    public static async Task<int> RunAsync(string[] args)
    {
        var options = RoomsOptions.Parse(args, out var problem);
        if (options is null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(RoomsOptions.Usage);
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
            // Stops the runtime from ending the process on Ctrl-C, so the token can wind the run
            // down.
            e.Cancel = true;
            cancel.Cancel();
        };
        var report = await new RoomsScenario(options).RunAsync(cancel.Token);
        report.PrintSummary(Console.Out);
        Console.WriteLine(report.ToJson());
        return report.Errors == 0 && report.Lost == 0 && report.OutOfOrder == 0 ? 0 : 1;
    }
}
