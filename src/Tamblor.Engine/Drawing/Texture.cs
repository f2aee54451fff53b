using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>An RGBA picture made by code. Bump <see cref="Version"/> after changing pixels so hosts upload it again.</summary>
public sealed class Texture
{
    private static int nextId;

    private int opaqueAtVersion = -1;
    private bool opaque;

    public Texture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first.</summary>
    [SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "The pixel buffer itself: art code paints it in place and hosts upload it without a copy.")]
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Whether every pixel is fully opaque, so the texture hides all that lies under it.</summary>
    public bool IsOpaque
    {
        get
        {
            if (opaqueAtVersion != Version)
            {
                opaque = AllOpaque();
                opaqueAtVersion = Version;
            }
            return opaque;
        }
    }

    public void MarkChanged() => Version++;

    private bool AllOpaque()
    {
        for (var i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] != 255)
            {
                return false;
            }
        }
        return true;
    }
}
