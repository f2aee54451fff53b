using System.Runtime.CompilerServices;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Menu;

/// <summary>A copy of a picture cut to the circle inside it, for round picture frames.</summary>
public static class RoundPicture
{
    // The profile window and the cards cut the same pictures each time they open: a picture is cut once, and again
    // only after its pixels changed.
    private static readonly ConditionalWeakTable<Texture, Cut> cuts = [];

    public static Texture From(Texture source)
    {
        if (cuts.TryGetValue(source, out var kept) && kept.Version == source.Version)
        {
            return kept.Picture;
        }
        var result = CutRound(source);
        cuts.AddOrUpdate(source, new Cut(source.Version, result));
        return result;
    }

    private static Texture CutRound(Texture source)
    {
        var result = new Texture(source.Width, source.Height);
        var cx = (source.Width - 1) / 2f;
        var cy = (source.Height - 1) / 2f;
        var radius = MathF.Min(source.Width, source.Height) / 2f;
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                var distance = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                var coverage = Math.Clamp(radius - distance, 0f, 1f);
                var c = source.GetPixel(x, y);
                result.SetPixel(x, y, new Color(c.R, c.G, c.B, (byte)(c.A * coverage)));
            }
        }
        result.MarkChanged();
        return result;
    }

    private sealed record Cut(int Version, Texture Picture);
}
