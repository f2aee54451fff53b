using Tamblor.Engine;
using TextCopy;

namespace Tamblor.Game.Platform.Sharing;

/// <summary>
/// The clipboard through TextCopy (on Linux it runs xclip, xsel or wl-copy). Off the loop: the tool can take a
/// moment, and on X11 it keeps serving the text after the call returns.
/// </summary>
public sealed class TextCopyClipboard : IClipboard
{
    public void SetText(string text, Action<string?> done)
    {
        var context = GameInstance.Require().Context;
        _ = Task.Run(async () =>
        {
            string? error = null;
            try
            {
                await ClipboardService.SetTextAsync(text).ConfigureAwait(false);
            }
            // TextCopy reports a missing or failing clipboard tool as a plain Exception; the player is told it failed.
            catch (Exception ex)
            {
                error = ex.Message;
            }
            context.Post(_ => done(error), null);
        });
    }
}
