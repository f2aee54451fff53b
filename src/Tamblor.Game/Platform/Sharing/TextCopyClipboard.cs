using System.Diagnostics;
using Tamblor.Engine;
using TextCopy;

namespace Tamblor.Game.Platform.Sharing;

/// <summary>
/// The clipboard through TextCopy for texts (on Linux it runs xclip, xsel or wl-copy), and through xclip for
/// pictures, which TextCopy does not carry. Off the loop: the tool can take a moment, and on X11 it keeps
/// serving the clipboard after the call returns.
/// </summary>
public sealed class TextCopyClipboard : IClipboard
{
    private const string PngType = "image/png";

    public void SetText(string text, Action<string?> done) =>
        Off(done, async () =>
        {
            try
            {
                await ClipboardService.SetTextAsync(text).ConfigureAwait(false);
                return null;
            }
            // TextCopy reports a missing or failing clipboard tool as a plain Exception; the player is told it failed.
            catch (Exception ex)
            {
                return ex.Message;
            }
        });

    public void SetImage(string pngPath, Action<string?> done) =>
        Off(done, async () =>
        {
            if (!File.Exists(pngPath))
            {
                return "the picture is gone";
            }
            var start = PictureTool(Path.GetFullPath(pngPath));
            try
            {
                // xclip leaves a child behind that serves the picture; its parent ends once the clipboard is taken.
                using var process = Process.Start(start) ?? throw new InvalidOperationException("the clipboard tool did not start");
                await process.WaitForExitAsync().ConfigureAwait(false);
                return process.ExitCode == 0 ? null : $"xclip exited with {process.ExitCode}";
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return "xclip: " + ex.Message;
            }
        });

    // The file is named as one argument, never through a shell.
    private static ProcessStartInfo PictureTool(string path)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false };
        foreach (var argument in new[] { "-selection", "clipboard", "-t", PngType, "-i", path })
        {
            start.ArgumentList.Add(argument);
        }
        return start;
    }

    private static void Off(Action<string?> done, Func<Task<string?>> work)
    {
        var context = GameInstance.Require().Context;
        _ = Task.Run(async () =>
        {
            var error = await work().ConfigureAwait(false);
            context.Post(_ => done(error), null);
        });
    }
}
