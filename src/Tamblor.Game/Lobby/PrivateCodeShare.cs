/*
 * Builds the invitation for a private room's code and asks the current deep-link service for a
 * short URL carrying that code. The share sheet opens in the service's callback, so Share itself
 * reports no result to its caller.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.DeepLinks;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Lobby;

/// <summary>
/// Shares a private room's code: the invitation text followed by a short link whose page names the code. When no
/// link can be made nothing is shared.
/// </summary>
public static class PrivateCodeShare
{
    public const string Title = "Tamblor";
    public const string Description = "Haven't Downloaded Yet? Dont miss the Real Fun! Tamblor From Playstore and Enjoy the Legendary LUDO Game with Voice Chat Feature!";
    public const string ChooserTitle = "Share via";
    public static readonly IReadOnlyList<string> Tags = ["tag1", "tag2"];
    public const string Feature = "invite";

    /// <summary>
    /// The trailing space parts the text from the URL, which Share appends directly.
    /// </summary>
    public static string Text(string code) =>
        StaticStrings.SharePrivateLinkMessage + " " + code + "\n\n" + StaticStrings.SharePrivateLinkMessage2 + " ";

    public static void Share(string code, NativeShare share)
    {
        if (DeepLinkServices.Current is not { } service)
        {
            share.Game.Log.Error("Share code: no deep-link service");
            return;
        }
        var text = Text(code);
        var log = share.Game.Log;
        service.GetShortUrl(
            new DeepLinkContent(Title, Title, Description, 1, RoomCode: code),
            new DeepLinkProperties(Tags, Feature),
            (url, error) =>
            {
                // A null url marks failure: the error goes to the log and the share sheet is not
                // opened, since an invitation without its link is not sent.
                if (url is null)
                {
                    log.Error($"Share code: {error}");
                    return;
                }
                share.Share(text + url, null, null, ChooserTitle);
            });
    }
}
