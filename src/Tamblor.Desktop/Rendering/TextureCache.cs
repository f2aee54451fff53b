using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Keeps one GPU copy of each engine texture, uploaded on first use and again when its version changes.
/// Copies not drawn for a while are released, so textures the game dropped do not pile up.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 600;
    private const int ReleaseAfterFrames = 1800;

    private readonly Dictionary<int, Entry> entries = [];
    private readonly List<int> stale = [];
    private long frame;

    /// <summary>Call once per drawn frame.</summary>
    public void NextFrame()
    {
        frame++;
        if (frame % SweepEveryFrames != 0)
        {
            return;
        }
        foreach (var (id, entry) in entries)
        {
            if (frame - entry.LastUsed > ReleaseAfterFrames)
            {
                stale.Add(id);
            }
        }
        foreach (var id in stale)
        {
            Rlgl.UnloadTexture(entries[id].GpuId);
            entries.Remove(id);
        }
        stale.Clear();
    }

    /// <summary>The GPU texture id for <paramref name="texture"/>, uploading its pixels if they are new or changed.</summary>
    public unsafe uint Get(Texture texture)
    {
        if (entries.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = frame;
            entries[texture.Id] = entry;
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
        entry.LastUsed = frame;
        entries[texture.Id] = entry;
        return entry.GpuId;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Rlgl.UnloadTexture(entry.GpuId);
        }
        entries.Clear();
    }

    private struct Entry
    {
        public uint GpuId;
        public int Version;
        public long LastUsed;
    }
}
