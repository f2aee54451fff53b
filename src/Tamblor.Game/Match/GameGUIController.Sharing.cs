using Tamblor.Game.Constants;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Match;

/// <summary>The result window's share buttons: a screenshot of the finished board with the game's text and link.</summary>
public sealed partial class GameGUIController
{
    /// <summary>The board screen's share operations and their share sheet.</summary>
    public NativeShare? share;

    public static string ScreenshotShareText => StaticStrings.ShareScreenShotText + " " + StaticStrings.StorePageLink;

    public void ShareScreenShot()
    {
        if (share is null)
        {
            Game.Log.Error("Share: the board screen has no share operations");
            return;
        }
        share.ShareScreenshotWithText(ScreenshotShareText);
    }
}
