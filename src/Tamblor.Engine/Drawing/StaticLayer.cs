namespace Tamblor.Engine;

/// <summary>
/// Marks its object's subtree as a picture that rarely changes, so a host may draw it once into an offscreen
/// texture and reuse that until <see cref="Version"/> changes. The draw list still carries every command of the
/// subtree after a <see cref="DrawKind.CachedGroup"/> command, for hosts that do not cache.
/// <see cref="Version"/> moves on by itself whenever the subtree's commands differ from the last frame's
/// (anything moved, recoloured, shown, hidden or retextured); call <see cref="Invalidate"/> for changes the
/// commands cannot show, such as a texture's pixels edited without <see cref="Texture.MarkChanged"/>.
/// </summary>
public sealed class StaticLayer : Component
{
    private static int nextId;

    private DrawCommand[] drawn = [];
    private int[] textureVersions = [];
    private int drawnCount = -1;

    public StaticLayer() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Tells hosts' caches apart; a clone gets its own.</summary>
    public int Id { get; private set; }

    public int Version { get; private set; }

    public void Invalidate() => Version++;

    protected internal override void OnCloned()
    {
        Id = Interlocked.Increment(ref nextId);
        drawn = [];
        textureVersions = [];
        drawnCount = -1;
    }

    /// <summary>Compares this frame's commands of the subtree with the last frame's and moves the version on if they differ.</summary>
    internal void Track(ReadOnlySpan<DrawCommand> commands)
    {
        if (Matches(commands))
        {
            return;
        }
        if (drawn.Length < commands.Length)
        {
            drawn = new DrawCommand[commands.Length];
            textureVersions = new int[commands.Length];
        }
        commands.CopyTo(drawn);
        for (var i = 0; i < commands.Length; i++)
        {
            textureVersions[i] = commands[i].Texture?.Version ?? 0;
        }
        drawnCount = commands.Length;
        Version++;
    }

    private bool Matches(ReadOnlySpan<DrawCommand> commands)
    {
        if (commands.Length != drawnCount)
        {
            return false;
        }
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var a = ref commands[i];
            ref readonly var b = ref drawn[i];
            if (!Same(a, b) || (a.Texture?.Version ?? 0) != textureVersions[i])
            {
                return false;
            }
        }
        return true;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind
        && a.Transform == b.Transform
        && a.Size == b.Size
        && a.Color == b.Color
        && a.Outline == b.Outline
        && a.LineWidth == b.LineWidth
        && a.CornerRadius == b.CornerRadius
        && a.Sides == b.Sides
        && a.Fill == b.Fill
        && a.FillMethod == b.FillMethod
        && ReferenceEquals(a.Texture, b.Texture)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize
        && a.Bold == b.Bold
        && a.Align == b.Align
        && a.ClipRect == b.ClipRect
        && ReferenceEquals(a.Layer, b.Layer)
        && a.GroupLength == b.GroupLength;
}
