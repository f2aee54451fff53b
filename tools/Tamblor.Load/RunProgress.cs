using System.Diagnostics;
using Spectre.Console;

namespace Tamblor.Load;

/// <summary>
/// Shows a scenario's timed phase on stderr, so that stdout keeps the summary and the JSON line: a progress bar on
/// a terminal, a plain line at every tenth of the phase otherwise. Lines written through <see cref="WriteLine"/>
/// while a bar is shown go above it.
/// </summary>
internal sealed class RunProgress : IAsyncDisposable
{
    private static readonly TimeSpan Refresh = TimeSpan.FromMilliseconds(250);
    private static IAnsiConsole? live;

    private readonly CancellationTokenSource stop = new();
    private readonly Task shown;

    private RunProgress(string phase, TimeSpan planned, Func<string> figures)
    {
        shown = Console.IsErrorRedirected ? PlainAsync(phase, planned, figures, stop.Token) : BarAsync(phase, planned, figures, stop.Token);
    }

    /// <summary>Starts showing <paramref name="phase"/>, planned to last <paramref name="planned"/>; <paramref name="figures"/> tells how it goes.</summary>
    public static RunProgress Start(string phase, TimeSpan planned, Func<string> figures) => new(phase, planned, figures);

    public static void WriteLine(string text)
    {
        if (Volatile.Read(ref live) is { } console)
        {
            console.WriteLine(text);
        }
        else
        {
            Console.Error.WriteLine(text);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await shown;
        stop.Dispose();
    }

    private static async Task PlainAsync(string phase, TimeSpan planned, Func<string> figures, CancellationToken stopped)
    {
        var started = Stopwatch.GetTimestamp();
        for (var tenth = 1; tenth < 10; tenth++)
        {
            var due = planned * tenth / 10 - Stopwatch.GetElapsedTime(started);
            await Task.Delay(due > TimeSpan.Zero ? due : TimeSpan.Zero, stopped).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (stopped.IsCancellationRequested)
            {
                return;
            }
            await Console.Error.WriteLineAsync($"{phase}: {Stopwatch.GetElapsedTime(started).TotalSeconds:F0} of {planned.TotalSeconds:F0} s, {figures()}");
        }
    }

    private static async Task BarAsync(string phase, TimeSpan planned, Func<string> figures, CancellationToken stopped)
    {
        // stderr is a terminal even while stdout goes to a file.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error), Interactive = InteractionSupport.Yes });
        Volatile.Write(ref live, console);
        try
        {
            await console.Progress()
                .AutoClear(true)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .StartAsync(async context =>
                {
                    var bar = context.AddTask(phase, maxValue: planned.TotalSeconds);
                    var started = Stopwatch.GetTimestamp();
                    while (!stopped.IsCancellationRequested)
                    {
                        bar.Value = Math.Min(planned.TotalSeconds, Stopwatch.GetElapsedTime(started).TotalSeconds);
                        bar.Description = Markup.Escape($"{phase}: {figures()}");
                        await Task.Delay(Refresh, stopped).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                    }
                });
        }
        finally
        {
            Volatile.Write(ref live, null);
        }
    }
}
