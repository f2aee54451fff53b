using System.Numerics;
using Raylib_cs;
using Tamblor.Desktop.Hosting;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Keeps each static layer's picture in a render texture in window pixels, drawn again only when the layer's
/// version, the canvas scale or the letterbox offset changes. The texture holds premultiplied colour, so it is
/// drawn with premultiplied blending and its soft edges come out exactly as if drawn straight to the window.
/// Pictures not drawn for a while are released.
/// </summary>
internal sealed class LayerCache : IDisposable
{
    // Room for the one-pixel soft edges around every shape.
    private const int EdgePadding = 2;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly UnusedResourceSweep<Entry> resources = new(e => e.LastUsed, e => Unload(e));
    private readonly ClipStack bakeClips = new();
    private readonly FontSet fonts;

    public LayerCache(FontSet fonts) => this.fonts = fonts;

    /// <summary>How many times a layer's picture was drawn into its texture; for tests and diagnostics.</summary>
    public int Bakes { get; private set; }

    /// <summary>
    /// Draws a layer's cached picture, baking it first if it is missing or stale. Returns false when no render
    /// texture could be had, and the caller draws <paramref name="group"/> itself.
    /// </summary>
    public bool Draw(StaticLayer layer, ReadOnlySpan<DrawCommand> group, in Letterbox letterbox, DrawListRenderer renderer, ClipStack screenClips)
    {
        resources.Entries.TryGetValue(layer.Id, out var entry);
        if (entry.Version != layer.Version || entry.Scale != letterbox.Scale || entry.Offset != letterbox.Offset)
        {
            if (!Bake(ref entry, group, letterbox, renderer, screenClips))
            {
                resources.Entries[layer.Id] = entry;
                return false;
            }
            entry.Version = layer.Version;
            entry.Scale = letterbox.Scale;
            entry.Offset = letterbox.Offset;
        }
        entry.LastUsed = resources.Frame;
        resources.Entries[layer.Id] = entry;
        if (entry.Width > 0 && entry.Height > 0)
        {
            DrawPicture(entry);
        }
        return true;
    }

    /// <summary>Call once per drawn frame.</summary>
    public void NextFrame() => resources.NextFrame();

    public void Dispose() => resources.ReleaseAll();

    private bool Bake(ref Entry entry, ReadOnlySpan<DrawCommand> group, in Letterbox letterbox, DrawListRenderer renderer, ClipStack screenClips)
    {
        var canvasToWindow = letterbox.CanvasToWindow;
        var (x, y, width, height) = WindowRect(group, canvasToWindow, letterbox.CanvasArea);
        entry.X = x;
        entry.Y = y;
        entry.Width = width;
        entry.Height = height;
        if (width <= 0 || height <= 0)
        {
            return true;
        }
        if (entry.Target.Id == 0 || entry.Target.Texture.Width != width || entry.Target.Texture.Height != height)
        {
            Unload(entry);
            entry.Target = Raylib.LoadRenderTexture(width, height);
            if (entry.Target.Id == 0)
            {
                return false;
            }
        }
        Raylib.BeginTextureMode(entry.Target);
        // The screen's scissor would limit the clear, so it goes first.
        Raylib.EndScissorMode();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual but lands premultiplied; alpha accumulates as coverage.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        bakeClips.Reset(new Vector4(0f, 0f, width, height));
        renderer.DrawCommands(group, canvasToWindow * Matrix3x2.CreateTranslation(-x, -y), bakeClips);
        bakeClips.End();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        screenClips.Reapply();
        Bakes++;
        return true;
    }

    /// <summary>The texture covers exactly its window pixels, so sampling at pixel centres gives the baked pixels back.</summary>
    private static void DrawPicture(in Entry entry)
    {
        float x0 = entry.X, y0 = entry.Y, x1 = entry.X + entry.Width, y1 = entry.Y + entry.Height;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.CheckRenderBatchLimit(6);
        Batch.BeginTriangles(entry.Target.Texture.Id);
        VertexCalls.Color4ub(255, 255, 255, 255);
        // Render textures are stored bottom row first.
        Corner(x0, y0, 0f, 1f);
        Corner(x0, y1, 0f, 0f);
        Corner(x1, y1, 1f, 0f);
        Corner(x0, y0, 0f, 1f);
        Corner(x1, y1, 1f, 0f);
        Corner(x1, y0, 1f, 1f);
        Rlgl.End();
        Raylib.EndBlendMode();
    }

    private static void Corner(float x, float y, float u, float v)
    {
        VertexCalls.TexCoord2f(u, v);
        VertexCalls.Vertex2f(x, y);
    }

    /// <summary>The whole window pixels around everything the group draws, inside the canvas area.</summary>
    private (int X, int Y, int Width, int Height) WindowRect(ReadOnlySpan<DrawCommand> group, in Matrix3x2 canvasToWindow, Vector4 canvasArea)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly var cmd in group)
        {
            if (cmd.Kind is DrawKind.PushClip or DrawKind.PopClip or DrawKind.CachedGroup)
            {
                continue;
            }
            var size = cmd.Size;
            if (cmd.Kind == DrawKind.Text && cmd.Text is { } text)
            {
                // Text may run past its rectangle on either side, depending on its alignment.
                size = new Vector2(size.X + 2f * fonts.MeasureWidth(text, cmd.FontSize, cmd.Bold), MathF.Max(size.Y, cmd.FontSize * 2f));
            }
            Extend(cmd.Transform * canvasToWindow, size, ref min, ref max);
        }
        var x0 = Math.Max((int)MathF.Floor(min.X) - EdgePadding, (int)MathF.Floor(canvasArea.X));
        var y0 = Math.Max((int)MathF.Floor(min.Y) - EdgePadding, (int)MathF.Floor(canvasArea.Y));
        var x1 = Math.Min((int)MathF.Ceiling(max.X) + EdgePadding, (int)MathF.Ceiling(canvasArea.X + canvasArea.Z));
        var y1 = Math.Min((int)MathF.Ceiling(max.Y) + EdgePadding, (int)MathF.Ceiling(canvasArea.Y + canvasArea.W));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Extend(in Matrix3x2 localToWindow, Vector2 size, ref Vector2 min, ref Vector2 max)
    {
        var h = size / 2f;
        for (var corner = 0; corner < 4; corner++)
        {
            var local = new Vector2((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y);
            var p = Vector2.Transform(local, localToWindow);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    private static void Unload(in Entry entry)
    {
        if (entry.Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
    }

    private struct Entry
    {
        public RenderTexture2D Target;
        public int Version;
        public float Scale;
        public Vector2 Offset;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public long LastUsed;
    }
}
