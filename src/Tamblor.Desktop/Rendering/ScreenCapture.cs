using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// Writes the frame being drawn to PNG files that were asked for before it: the whole window, bars included,
/// as it will appear on screen, in 24-bit colour. The file is written beside its target and then moved over
/// it, so a reader never sees half a picture.
/// </summary>
internal sealed class ScreenCapture
{
    private readonly List<string> pending = [];
    private readonly Logger log;

    public ScreenCapture(Logger log) => this.log = log;

    public void Request(string pngPath) => pending.Add(Path.GetFullPath(pngPath));

    /// <summary>Whether a screenshot waits for the next drawn frame.</summary>
    public bool HasPending => pending.Count > 0;

    /// <summary>Call after everything is drawn and before the frame is shown.</summary>
    public unsafe void SavePending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // What the eye sees, in 24-bit colour: Raylib reads the screen back fully opaque anyway.
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
        try
        {
            foreach (var path in pending)
            {
                Save(image, path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            pending.Clear();
        }
    }

    private void Save(Image image, string path)
    {
        var temp = path + ".part.png";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!Raylib.ExportImage(image, temp))
            {
                log.Error($"Could not write the screenshot {path}.");
                return;
            }
            File.Move(temp, path, overwrite: true);
            log.Info($"Screenshot saved to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write the screenshot {path}: {ex.Message}");
        }
    }
}
