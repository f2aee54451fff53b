using System.Collections;
using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>Hands texts (and pictures) to the share sheet of the screen it sits on.</summary>
public sealed class NativeShare : Component
{
    public const string SharedImageName = "shared_img.png";
    public const float ShareCheckSeconds = 0.05f;

    public string ScreenshotName = "ScreenshotLudo.png";

    public ShareSheet? sheet;

    /// <summary>Where the shared screenshot is written, overwritten by each share; the system's temporary folder.</summary>
    public string temporaryFolder = Path.GetTempPath();

    public string SharedImagePath => Path.Combine(temporaryFolder, SharedImageName);

    /// <summary>Opens the share sheet; a picture makes it an "image/png" share, else "text/plain". The address is not used.</summary>
    public void Share(string shareText, string? imagePath, string? url, string subject)
    {
        var type = string.IsNullOrEmpty(imagePath) ? ShareRequest.TextType : ShareRequest.ImageType;
        if (sheet is null)
        {
            Game.Log.Error("Share: this screen has no share sheet");
            return;
        }
        Game.Log.Info($"Share ({type}): {subject}");
        sheet.Show(new ShareRequest(shareText, string.IsNullOrEmpty(imagePath) ? null : imagePath, subject, type));
    }

    /// <summary>At the end of this frame the whole window goes to <see cref="SharedImageName"/>, which is then shared with the text.</summary>
    public void ShareScreenshotWithText(string text) => StartCoroutine(CaptureAndShare(text));

    /// <summary>Shares the file at <paramref name="path"/> with the text as soon as it exists.</summary>
    public void delayedShare(string path, string text) => StartCoroutine(ShareWhenWritten(path, text));

    private IEnumerator CaptureAndShare(string text)
    {
        var path = SharedImagePath;
        // The last share's picture must not pass for this one while the capture is still being written.
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Game.Log.Error($"Share: the last screenshot {path} could not be replaced: {ex.Message}");
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        Game.CaptureScreen(path);
        delayedShare(path, text);
    }

    private IEnumerator ShareWhenWritten(string path, string text)
    {
        Game.Log.Info("Delay share");
        var check = new WaitForSecondsRealtime(ShareCheckSeconds);
        while (!File.Exists(path))
        {
            yield return check;
        }
        Share(text, path, null, "");
    }
}
