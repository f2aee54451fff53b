/*
 * Drives coroutines and delayed calls from two lists, against the game and unscaled times of a
 * shared clock. Start runs a routine at once up to its first wait; after that, Tick and EndOfFrame
 * resume it through Advance, which steps the enumerator and lets Interpret turn each yielded value
 * into a wait. Stopping or cancelling only marks an entry, and Compact removes marked entries
 * after a pass, so game code may stop, start or schedule work while the lists are being walked by
 * index. Exceptions from game code are logged here and do not end the pass.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>Runs the coroutines and scheduled calls of one instance, each owned by a component.</summary>
internal sealed class RoutineScheduler
{
    // Virtual clocks add up float steps; a wait due within this margin is due now.
    private const double Epsilon = 1e-6;

    private readonly List<Coroutine> coroutines = [];
    private readonly List<ScheduledCall> calls = [];
    private readonly Clock clock;
    private readonly Logger log;
    /// <summary>
    /// Tells Compact that a sweep is worthwhile; set wherever a coroutine is finished.
    /// </summary>
    private bool anyFinished;
    private bool anyCancelled;

    public RoutineScheduler(Clock clock, Logger log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// Finished coroutines still count until the next Compact.
    /// </summary>
    public int RunningCoroutines => coroutines.Count;

    public int PendingCalls => calls.Count;

    /// <summary>
    /// Real seconds until a call or a timed wait is due: 0 while a coroutine waits for a frame, infinity when
    /// nothing is timed. Conditions are left out: they are checked whenever a frame runs.
    /// </summary>
    public double SecondsUntilDue()
    {
        var soonest = double.PositiveInfinity;
        foreach (var co in coroutines)
        {
            if (co.IsDone)
            {
                continue;
            }
            switch (co.Wait)
            {
                case WaitKind.NextFrame or WaitKind.EndOfFrame:
                    // Nothing can be due sooner than 0, so the search ends here.
                    return 0;
                case WaitKind.GameTime:
                    // With 3 game seconds left and a time scale of 2 this gives 1.5 real seconds;
                    // at scale 0 it gives infinity, which leaves soonest unchanged.
                    soonest = Math.Min(soonest, GameToReal(co.ResumeAt - clock.TimeAsDouble));
                    break;
                case WaitKind.RealTime:
                    soonest = Math.Min(soonest, Math.Max(0, co.ResumeAt - clock.UnscaledTimeAsDouble));
                    break;
            }
        }
        foreach (var call in calls)
        {
            if (!call.IsCancelled)
            {
                soonest = Math.Min(soonest, GameToReal(call.DueAt - clock.TimeAsDouble));
            }
        }
        return soonest;
    }

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        coroutines.Add(co);
        // The first stretch runs inside this call, so the returned coroutine may already be done.
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (!co.IsDone)
        {
            co.Finish();
            anyFinished = true;
        }
    }

    public void StopCoroutinesOf(Component owner)
    {
        // Entries are marked and not removed, because this can be called from a coroutine that
        // Tick is advancing, and a removal would shift its indices.
        foreach (var co in coroutines)
        {
            if (co.Owner == owner && !co.IsDone)
            {
                co.Finish();
                anyFinished = true;
            }
        }
    }

    public ScheduledCall Schedule(Component owner, Action action, float delay, float rate)
    {
        // A negative delay counts as 0. The call still waits for a RunDueCalls pass and is not run
        // here.
        var call = new ScheduledCall(owner, action, clock.TimeAsDouble + Math.Max(0f, delay), rate);
        calls.Add(call);
        return call;
    }

    public void CancelCallsOf(Component owner, Action? action)
    {
        foreach (var call in calls)
        {
            // A null action matches every call of the owner.
            if (call.Owner == owner && (action is null || call.Action == action))
            {
                call.Cancel();
                anyCancelled = true;
            }
        }
    }

    public bool IsInvoking(Component owner, Action action)
    {
        foreach (var call in calls)
        {
            if (!call.IsCancelled && call.Owner == owner && call.Action == action)
            {
                return true;
            }
        }
        return false;
    }

    public void EndAllOf(Component owner)
    {
        StopCoroutinesOf(owner);
        CancelCallsOf(owner, null);
    }

    /// <summary>The per-frame pass: due calls, then coroutines whose wait is over.</summary>
    public void Tick()
    {
        RunDueCalls();
        // The count is taken once, after the due calls, so coroutines started by those calls are
        // visited while ones started by another coroutine wait for a later pass.
        var count = coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = coroutines[i];
            // The frame check keeps a coroutine that already ran in this frame, for example one
            // just started by a due call, from running twice. It comes before IsReady, so a wait
            // condition is not evaluated for such a coroutine either.
            if (!co.IsDone && co.Wait != WaitKind.EndOfFrame && co.RanInFrame != clock.FrameCount && IsReady(co))
            {
                Advance(co);
            }
        }
        Compact();
    }

    public void EndOfFrame()
    {
        // A routine that yields another end-of-frame wait during this pass is not revisited, since
        // each index is advanced once.
        var count = coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = coroutines[i];
            if (!co.IsDone && co.Wait == WaitKind.EndOfFrame)
            {
                Advance(co);
            }
        }
        Compact();
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    private void RunDueCalls()
    {
        var now = clock.TimeAsDouble + Epsilon;
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = calls[i];
            // Catches up on missed repeats: with DueAt 1.0, a rate of 0.25 and a clock at 1.6, the
            // action runs for 1.0, 1.25 and 1.5, and DueAt ends at 1.75. The cancel check is
            // repeated because the action may cancel its own call.
            while (!call.IsCancelled && call.DueAt <= now)
            {
                if (call.Owner.IsDestroyed)
                {
                    call.Cancel();
                    break;
                }
                if (call.Rate < 0f)
                {
                    // Cancelled before the action runs, so IsInvoking no longer reports this call
                    // from inside its own action, and a failing action is not tried again.
                    call.Cancel();
                }
                else
                {
                    // Counts on from the previous due time and not from now, so late frames do not
                    // make the repeats drift.
                    call.DueAt += call.Rate;
                }
                try
                {
                    call.Action();
                }
                catch (Exception ex)
                {
                    log.Error($"Scheduled call on {call.Owner.GameObject} failed: {ex}");
                }
            }
            // ScheduledCall.Cancel does not set the scheduler's flag, so a call cancelled directly
            // is noticed here.
            anyCancelled |= call.IsCancelled;
        }
    }

    // Game time stands still at a time scale of 0.
    private double GameToReal(double gameSeconds) =>
        clock.TimeScale > 0f ? Math.Max(0, gameSeconds) / clock.TimeScale : double.PositiveInfinity;

    /// <summary>
    /// A coroutine awaiting another is released however that one ended, since Stop and a failure
    /// also set IsDone. It can resume in the same Tick if it stands later in the list than the one
    /// it awaits, otherwise in a later one.
    /// </summary>
    private bool IsReady(Coroutine co) => co.Wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameTime => clock.TimeAsDouble + Epsilon >= co.ResumeAt,
        WaitKind.RealTime => clock.UnscaledTimeAsDouble + Epsilon >= co.ResumeAt,
        WaitKind.Until => Evaluate(co, expected: true),
        WaitKind.While => Evaluate(co, expected: false),
        WaitKind.Routine => co.Awaited!.IsDone,
        _ => false,
    };

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    private bool Evaluate(Coroutine co, bool expected)
    {
        try
        {
            return co.Condition!() == expected;
        }
        catch (Exception ex)
        {
            log.Error($"Wait condition of a coroutine on {co.Owner.GameObject} failed: {ex}");
            // A failing condition ends the coroutine; otherwise it would fail and be logged again
            // on later frames.
            Stop(co);
            return false;
        }
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    private void Advance(Coroutine co)
    {
        // Recorded before any game code runs, so Tick skips this coroutine for the rest of the
        // frame.
        co.RanInFrame = clock.FrameCount;
        while (!co.IsDone)
        {
            bool moved;
            try
            {
                moved = co.Top.MoveNext();
            }
            catch (Exception ex)
            {
                log.Error($"Coroutine on {co.Owner.GameObject} failed: {ex}");
                Stop(co);
                return;
            }
            // The routine may have stopped itself during MoveNext, which empties the stack, so Top
            // must not be read after that.
            if (co.IsDone)
            {
                return;
            }
            if (!moved)
            {
                // A finished nested routine hands over to the one that yielded it, which goes on
                // at once without losing a frame; an empty stack means the outermost routine has
                // ended.
                co.Pop();
                if (co.Depth == 0)
                {
                    Stop(co);
                    return;
                }
                continue;
            }
            if (Interpret(co, co.Top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the coroutine should keep running now.</summary>
    private bool Interpret(Coroutine co, object? yielded)
    {
        // Drops the previous wait's references, so a finished coroutine or an old condition is not
        // kept alive.
        co.Condition = null;
        co.Awaited = null;
        switch (yielded)
        {
            case null:
                co.Wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Wait = WaitKind.GameTime;
                co.ResumeAt = clock.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                co.Wait = WaitKind.RealTime;
                co.ResumeAt = clock.UnscaledTimeAsDouble + w.Seconds;
                return true;
            case WaitUntil w:
                co.Wait = WaitKind.Until;
                co.Condition = w.Condition;
                return true;
            case WaitWhile w:
                co.Wait = WaitKind.While;
                co.Condition = w.Condition;
                return true;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                return true;
            case Coroutine other:
                co.Wait = WaitKind.Routine;
                co.Awaited = other;
                return true;
            case IEnumerator nested:
                // The nested routine takes its first step in the same Advance loop, so nesting
                // adds no frame of delay.
                co.Push(nested);
                return false;
            default:
                // An unrecognised value, such as a number, waits one frame just as null does.
                co.Wait = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// Must run only once an index loop has ended, because removal shifts the positions of later
    /// entries.
    /// </summary>
    private void Compact()
    {
        if (anyFinished)
        {
            coroutines.RemoveAll(static c => c.IsDone);
            anyFinished = false;
        }
        if (anyCancelled)
        {
            calls.RemoveAll(static c => c.IsCancelled);
            anyCancelled = false;
        }
    }
}
