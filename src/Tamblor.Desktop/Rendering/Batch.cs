using Raylib_cs;

namespace Tamblor.Desktop.Rendering;

/// <summary>Starting triangles on Raylib's batch with a texture bound.</summary>
internal static class Batch
{
    /// <summary>
    /// Raylib's rlBegin resets the texture when the draw mode changes, and rlSetTexture opens draw calls in its
    /// default mode, so the texture is set on both sides of rlBegin to land on a triangles draw call.
    /// </summary>
    public static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }
}
