using System.Numerics;

namespace Tamblor.Engine;

/// <summary>The frame's primitives in draw order. The buffer is reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }

    /// <summary>
    /// The first command that can show: the last one that covers the whole canvas opaquely (outside clips and
    /// cached groups) hides everything before it. 0 when none does.
    /// </summary>
    public int VisibleFrom { get; private set; }

    /// <summary>The commands from <see cref="VisibleFrom"/> on: what a host needs to draw.</summary>
    public ReadOnlySpan<DrawCommand> VisibleCommands => commands.AsSpan(VisibleFrom, Count - VisibleFrom);

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref commands[index];

    public void Clear()
    {
        Count = 0;
        VisibleFrom = 0;
    }

    /// <summary>Finds <see cref="VisibleFrom"/> once the list is complete.</summary>
    internal void FindVisibleStart()
    {
        VisibleFrom = 0;
        var clipDepth = 0;
        var groupEnd = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var cmd = ref commands[i];
            switch (cmd.Kind)
            {
                case DrawKind.PushClip:
                    clipDepth++;
                    break;
                case DrawKind.PopClip:
                    clipDepth--;
                    break;
                case DrawKind.CachedGroup:
                    groupEnd = Math.Max(groupEnd, i + 1 + cmd.GroupLength);
                    break;
                default:
                    if (clipDepth == 0 && i >= groupEnd && CoversCanvas(cmd))
                    {
                        VisibleFrom = i;
                    }
                    break;
            }
        }
    }

    // An opaque, unturned rectangle or picture over the whole canvas.
    private static bool CoversCanvas(in DrawCommand cmd)
    {
        if (cmd.Color.A != 255 || cmd.Outline || cmd.FillMethod != FillMethod.None
            || (cmd.Kind != DrawKind.Rectangle && !(cmd.Kind == DrawKind.Texture && cmd.Texture is { IsOpaque: true })))
        {
            return false;
        }
        var m = cmd.Transform;
        if (m.M12 != 0f || m.M21 != 0f)
        {
            return false;
        }
        var half = new Vector2(MathF.Abs(m.M11) * cmd.Size.X, MathF.Abs(m.M22) * cmd.Size.Y) / 2f;
        var centre = m.Translation;
        const float Edge = 0.5f;
        return centre.X - half.X <= Edge && centre.Y - half.Y <= Edge
            && centre.X + half.X >= GameInstance.CanvasWidth - Edge && centre.Y + half.Y >= GameInstance.CanvasHeight - Edge;
    }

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
