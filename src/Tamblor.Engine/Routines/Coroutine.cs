using System.Collections;

namespace Tamblor.Engine;

/// <summary>A running routine. Yield it from another coroutine to wait until it ends.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }

    /// <summary>The frame the coroutine last ran in, so a wait set up during a frame's updates lasts into the next frame.</summary>
    internal long RanInFrame { get; set; }

    internal IEnumerator Top => stack.Peek();

    internal int Depth => stack.Count;

    internal void Push(IEnumerator nested) => stack.Push(nested);

    internal void Pop() => stack.Pop();

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        Condition = null;
        Awaited = null;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Until,
    While,
    EndOfFrame,
    Routine,
}
