/*
 * Runs the share sheet in a headless host and reads the real desktop clipboard back, so it
 * replaces whatever the clipboard held.
 */
using Tamblor.Engine.Hosting;
using Tamblor.Game.Shell;
using Tamblor.Game.Screens.Kit;
using TextCopy;

namespace Tamblor.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ClipboardWindowTests
{
    [WindowFact]
    public void Copy_in_the_share_sheet_puts_the_exact_text_on_the_desktop_clipboard()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RealTime = true });
        // Line breaks, accented letters, quotes, a dollar sign and backticks would show any loss
        // from encoding or shell quoting.
        const string text = "Join me in Tamblor. My PRIVATE ROOM CODE is: 04718263\n\nDownload Tamblor from: http://127.0.0.1:5330/l/AbCdEfGh23 ünï \"quoted\" $HOME `x`";
        var sheet = host.Run(() =>
        {
            var sheet = ShareSheetBuilder.Build(new Tamblor.Engine.GameObject(host.Game, "Canvas"));
            sheet.Show(new ShareRequest(text, null, "Share via", ShareRequest.TextType));
            return sheet;
        });
        host.Step();

        host.Run(sheet.Copy);

        // Feedback appears only after copying, so the clipboard is read once it is there.
        Assert.True(host.RunUntil(() => sheet.feedbackText!.Content.Length > 0, 10f), "no feedback after copying");
        Assert.Equal(ShareSheet.CopiedFeedback, host.Run(() => sheet.feedbackText!.Content));
        Assert.Equal(text, ClipboardService.GetText());
    }
}
