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

    private DrawListSnapshot drawn = new();

    public StaticLayer() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Tells hosts' caches apart; a clone gets its own.</summary>
    public int Id { get; private set; }

    public int Version { get; private set; }

    public void Invalidate() => Version++;

    protected internal override void OnCloned()
    {
        Id = Interlocked.Increment(ref nextId);
        drawn = new DrawListSnapshot();
    }

    /// <summary>Compares this frame's commands of the subtree with the last frame's and moves the version on if they differ.</summary>
    internal void Track(ReadOnlySpan<DrawCommand> commands)
    {
        if (drawn.Refresh(commands))
        {
            Version++;
        }
    }
}
