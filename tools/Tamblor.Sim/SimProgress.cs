using Spectre.Console;

namespace Tamblor.Sim;

/// <summary>
/// Shows how many matches are played so far on stderr, so that stdout keeps only the JSON line: a progress bar on a
/// terminal, a plain line at every tenth of the run otherwise.
/// </summary>
public sealed class SimProgress
{
    private const int RefreshMilliseconds = 200;

    private readonly int total;
    private readonly TextWriter? plain;
    private int played;

    private SimProgress(int total, TextWriter? plain)
    {
        this.total = total;
        this.plain = plain;
    }

    /// <summary>Runs <paramref name="work"/>, which reports each finished match through the given callback.</summary>
    public static void Run(int total, Action<Action> work)
    {
        if (Console.IsErrorRedirected)
        {
            var progress = new SimProgress(total, Console.Error);
            work(progress.Played);
            return;
        }
        // stderr is a terminal even while stdout goes to a file.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error), Interactive = InteractionSupport.Yes });
        console.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                var bar = context.AddTask("Playing matches", maxValue: total);
                var progress = new SimProgress(total, null);
                var worker = Task.Run(() => work(progress.Played));
                while (!worker.Wait(RefreshMilliseconds))
                {
                    bar.Value = Volatile.Read(ref progress.played);
                }
                bar.Value = total;
                worker.GetAwaiter().GetResult();
            });
    }

    private void Played()
    {
        var n = Interlocked.Increment(ref played);
        if (plain is not null && n * 10L / total > (n - 1) * 10L / total)
        {
            plain.WriteLine($"Tamblor.Sim: {n} of {total} matches played");
        }
    }
}
