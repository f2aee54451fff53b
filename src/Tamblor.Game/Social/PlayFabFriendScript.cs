using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Social;

/// <summary>One friend's row: whose it is, and its status dot and word.</summary>
public sealed class PlayFabFriendScript : Component
{
    public const string OnlineText = "Online";
    public const string OfflineText = "Offline";
    public const string InMatchText = "In a match";

    public static readonly Color OnlineColor = new(46, 204, 64);
    public static readonly Color OfflineColor = new(230, 50, 50);
    public static readonly Color InMatchColor = new(255, 152, 0);

    /// <summary>The friend's account id.</summary>
    public string playfabID = "";

    public Image? statusIndicator;
    public Text? statusIndicatorText;

    /// <summary>Shown while the friend plays an online match, in place of the challenge.</summary>
    public GameObject? watchButton;

    public GameObject? challengeButton;

    public bool InMatch { get; private set; }

    /// <summary>Shows offline (0), online (2) or in a match (3); any other value leaves the row as it was.</summary>
    public void ShowStatus(int status)
    {
        var (word, color) = status switch
        {
            ChatStatus.Offline => (OfflineText, OfflineColor),
            ChatStatus.Online => (OnlineText, OnlineColor),
            ChatStatus.InMatch => (InMatchText, InMatchColor),
            _ => ((string?)null, default(Color)),
        };
        if (word is null)
        {
            return;
        }
        InMatch = status == ChatStatus.InMatch;
        watchButton?.SetActive(InMatch);
        challengeButton?.SetActive(!InMatch);
        if (statusIndicator is not null)
        {
            statusIndicator.Color = color;
        }
        if (statusIndicatorText is not null)
        {
            statusIndicatorText.Content = word;
            statusIndicatorText.Color = color;
        }
    }
}
