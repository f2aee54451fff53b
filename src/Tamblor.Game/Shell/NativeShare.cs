using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>Hands texts (and pictures) to the share sheet of the screen it sits on.</summary>
public sealed class NativeShare : Component
{
    public string ScreenshotName = "ScreenshotLudo.png";

    public ShareSheet? sheet;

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
}
