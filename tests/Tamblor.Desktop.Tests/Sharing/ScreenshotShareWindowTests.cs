/*
 * Plays a computer match to its end and shares the result window twice. The picture is written as
 * a PNG into a temporary folder, and from there the sheet copies it to the clipboard and saves it
 * to a chosen folder, so the shared file is the reference that both copies are compared with byte
 * by byte. The match is rushed with a higher time scale and extra steps, which are reset before
 * the sharing starts. The clipboard is read with the xclip program, which must be installed.
 */
using System.Diagnostics;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Match;
using Tamblor.Game.Shell;

namespace Tamblor.Desktop.Tests.Sharing;

/// <summary>
/// Sharing the finished board from the result window in a real window: the screenshot is the whole window as a
/// PNG, each share writes it again, and the share sheet copies the picture to the desktop clipboard and saves it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotShareWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Sheet = "GameCanvas/ShareSheet";
    private const string Card = Sheet + "/PictureCard";

    [WindowFact]
    public void The_result_windows_share_captures_the_board_and_the_sheet_copies_and_saves_it()
    {
        var folder = Directory.CreateTempSubdirectory("tamblor-share-").FullName;
        try
        {
            WindowSession.Run(new WindowSettings(), session =>
            {
                var driver = new MatchWindowDriver(session, server.Address);
                driver.SignInAsGuest();
                driver.OpenComputerMatch(2, "Quick", raises: 0);
                driver.Run(() => driver.Game.Time.TimeScale = 8f);
                driver.ExtraStepsPerFrame = 30;
                Assert.True(driver.PlayLocalPlayer(40_000), "The match did not reach its result window.");
                // Back to normal speed, so that the result window and the share sheet run at their
                // ordinary pace.
                driver.Run(() => driver.Game.Time.TimeScale = 1f);
                driver.ExtraStepsPerFrame = 0;
                session.Frames(90);
                session.Capture("share-result-window");
                var share = driver.Run(() => driver.Match.share!);
                // Has to be set before the share button is clicked, because the test looks for the
                // picture in this folder.
                driver.Run(() => share.temporaryFolder = folder);
                var shared = Path.Combine(folder, NativeShare.SharedImageName);

                driver.ClickPath("GameCanvas/GameFinishWindow/Window/Card/ShareButton");
                driver.WaitFor(() => driver.Game.FindPath(Card) is { ActiveInHierarchy: true }, "the share sheet with the picture", 300);
                var first = Tamblor.Desktop.Tests.Window.Screenshot.Load(shared);
                // The picture must have the size of the whole window, not of the board alone.
                Assert.Equal((session.Host.WindowWidth, session.Host.WindowHeight), (first.Width, first.Height));
                Assert.True(first.IsRgb24, "The shared screenshot is not a 24-bit colour PNG.");
                var request = driver.Run(() => share.sheet!.Current!);
                Assert.Equal((GameGUIController.ScreenshotShareText, shared, Tamblor.Game.Shell.ShareRequest.ImageType), (request.Text, request.ImagePath, request.ContentType));
                session.Frames(10);
                session.Capture("share-sheet-result");

                driver.ClickPath(Card + "/CopyPictureButton");
                driver.WaitFor(() => Feedback(driver) == ShareSheet.PictureCopiedFeedback, "the picture copied", 300);
                // Equal bytes show that the clipboard gets the file as it is, without encoding the
                // picture again.
                Assert.Equal(File.ReadAllBytes(shared), ClipboardPicture());

                var saveTo = Path.Combine(folder, "Saved pictures");
                // The test does not create this folder, so saving has to; otherwise listing its
                // files below would throw.
                driver.Run(() => share.sheet!.folderField!.Text = saveTo);
                driver.ClickPath(Card + "/SaveButton");
                // Only the start of the message is compared, which leaves room for text after it.
                driver.WaitFor(() => Feedback(driver).StartsWith(ShareSheet.SavedFeedback, StringComparison.Ordinal), "the picture saved", 300);
                var saved = Assert.Single(Directory.GetFiles(saveTo, "*.png"));
                Assert.Equal(File.ReadAllBytes(shared), File.ReadAllBytes(saved));

                // A second share writes the file again and shares the new picture.
                var written = File.GetLastWriteTimeUtc(shared);
                driver.ClickPath(Card + "/CloseButton");
                driver.ClickPath("GameCanvas/GameFinishWindow/Window/Card/ShareButton");
                // The first share's file is still there, so a visible card and an existing file
                // prove nothing yet; only a later write time shows that the picture was written
                // again.
                driver.WaitFor(() => driver.Game.FindPath(Card) is { ActiveInHierarchy: true } && File.Exists(shared) && File.GetLastWriteTimeUtc(shared) > written, "the second share", 300);
                Assert.Equal((session.Host.WindowWidth, session.Host.WindowHeight), (Tamblor.Desktop.Tests.Window.Screenshot.Load(shared).Width, Tamblor.Desktop.Tests.Window.Screenshot.Load(shared).Height));
            });
        }
        finally
        {
            // Runs after a failed assertion too, and takes the shared and the saved pictures with
            // it.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Feedback(MatchWindowDriver driver) =>
        driver.Run(() => driver.Game.FindPath(Card + "/Feedback")!.GetComponent<Tamblor.Engine.UI.Text>()!.Content);

    /// <summary>
    /// Asks xclip for the clipboard's content as image/png and returns the raw bytes from its
    /// standard output.
    /// </summary>
    private static byte[] ClipboardPicture()
    {
        var start = new ProcessStartInfo("xclip") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-selection", "clipboard", "-t", "image/png", "-o" })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        using var bytes = new MemoryStream();
        // The output is read to its end before waiting for the exit: a picture larger than the
        // pipe's buffer would otherwise block xclip while the test waits for it.
        process.StandardOutput.BaseStream.CopyTo(bytes);
        process.WaitForExit();
        return bytes.ToArray();
    }
}
