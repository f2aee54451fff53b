using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Keeps one GPU copy of each engine texture, uploaded on first use and again when its version changes;
/// copies not drawn for a while are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly UnusedResourceSweep<Entry> resources = new(e => e.LastUsed, e => Rlgl.UnloadTexture(e.GpuId));

    /// <summary>Call once per drawn frame.</summary>
    public void NextFrame() => resources.NextFrame();

    /// <summary>The GPU texture id for <paramref name="texture"/>, uploading its pixels if they are new or changed.</summary>
    public unsafe uint Get(Texture texture)
    {
        if (resources.Entries.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = resources.Frame;
            resources.Entries[texture.Id] = entry;
            return entry.GpuId;
        }
        fixed (byte* pixels = texture.Pixels)
        {
            if (entry.GpuId != 0)
            {
                Rlgl.UpdateTexture(entry.GpuId, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                entry.GpuId = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Rlgl.TextureParameters(entry.GpuId, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(entry.GpuId, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(entry.GpuId, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
                Rlgl.TextureParameters(entry.GpuId, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            }
        }
        entry.Version = texture.Version;
        entry.LastUsed = resources.Frame;
        resources.Entries[texture.Id] = entry;
        return entry.GpuId;
    }

    public void Dispose() => resources.ReleaseAll();

    private struct Entry
    {
        public uint GpuId;
        public int Version;
        public long LastUsed;
    }
}
