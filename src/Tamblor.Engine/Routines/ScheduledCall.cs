namespace Tamblor.Engine;

/// <summary>A delayed or repeating call. Cancel it directly, or through its owner's CancelInvoke.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, Action action, double dueAt, float rate)
    {
        Owner = owner;
        Action = action;
        DueAt = dueAt;
        Rate = rate;
    }

    public Component Owner { get; }

    public Action Action { get; }

    public bool IsCancelled { get; private set; }

    internal double DueAt { get; set; }

    /// <summary>Seconds between repeats; negative for a single call.</summary>
    internal float Rate { get; }

    public void Cancel() => IsCancelled = true;
}
