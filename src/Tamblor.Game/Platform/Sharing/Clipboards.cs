using Tamblor.Engine;

namespace Tamblor.Game.Platform.Sharing;

/// <summary>The clipboard of the running game instance; TextCopy unless the composition root sets another.</summary>
public static class Clipboards
{
    private static readonly InstanceLocal<IClipboard> slot = new(() => new TextCopyClipboard());

    public static IClipboard Current
    {
        get => slot.Value;
        set => slot.ValueOrNull = value;
    }
}
