namespace Tamblor.Engine;

/// <summary>The frame's primitives in draw order. The buffer is reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref commands[index];

    public void Clear() => Count = 0;

    /// <summary>Adds a command and returns it to be filled in.</summary>
    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }
        ref var cmd = ref commands[Count++];
        cmd = default;
        cmd.Kind = kind;
        return ref cmd;
    }
}
