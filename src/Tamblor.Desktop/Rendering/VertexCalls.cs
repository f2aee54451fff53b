using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// The per-vertex calls into Raylib's batch, declared without the GC transition: they run thousands of times a
/// frame, only copy a few floats into the batch and never call back, so the transition would be most of their cost.
/// </summary>
internal static partial class VertexCalls
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void TexCoord2f(float u, float v);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    public static partial void Color4ub(byte r, byte g, byte b, byte a);
}
