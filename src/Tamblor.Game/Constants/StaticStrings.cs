using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Constants;

/// <summary>Process-wide fixed configuration: economy amounts, fees, chat packs, share texts, time-outs and settings keys.</summary>
public static class StaticStrings
{
    public static readonly RaiseEventOptions raiseEventOptions = RaiseEventOptions.Default;
    public static readonly SendOptions sendOptions = SendOptions.SendReliable;

    public static readonly string AndroidPackageName = DeploymentSettings.Current.AndroidPackageName;

    /// <summary>The product's store page.</summary>
    public static readonly string StorePageLink = "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(AndroidPackageName);

    public static readonly string notificationTitle = "Tamblor";
    public static readonly string notificationMessage = "Get your FREE fortune spin!";

    public static readonly float WaitTimeUntilStartWithBots = 10.0f;

    public static readonly string PlayFabTitleId = DeploymentSettings.Current.TitleId;
    public static readonly string VoiceAppId = DeploymentSettings.Current.VoiceAppId;
    public static readonly string ChatAppId = DeploymentSettings.Current.ChatAppId;

    public static readonly string facebookShareLinkTitle = "I'm playing Tamblor!. Available on Android and iOS.";
    public static readonly string SharePrivateLinkMessage = "Join me in Tamblor. My PRIVATE ROOM CODE is:";
    public static readonly string SharePrivateLinkMessage2 = "Download Tamblor from:";
    public static readonly string ShareScreenShotText = "I finished game in Tamblor. It's my score :-) Join me and download Velmarch:";

    public static readonly int initCoinsCountGuest = 5000;
    public static readonly int initCoinsCountFacebook = 20000;
    public static readonly int CoinsForLinkToFacebook = 15000;
    public static readonly int rewardForVideoAd = 250;

    public static readonly string facebookInviteMessage = "Come play this great game!";
    public static readonly int rewardCoinsForFriendInvite = 250;
    public static readonly int rewardCoinsForShareViaFacebook = 50;

    /// <summary>The nickname that credits coins instead of renaming; null when the deployment sets none, which disables it.</summary>
    public static readonly string? addCoinsHackString = DeploymentSettings.Current.AddCoinsHackString;

    public static readonly bool hideCoinsTabInShop = false;

    public static readonly float photonDisconnectTimeout = 60.0f;
    public static readonly float photonDisconnectTimeoutLong = 300.0f;

    /// <summary>How long a room keeps the seat of a player who dropped out, for the player's return.</summary>
    public const int SeatKeptSeconds = 90;

    public static readonly int[] bidValues = [500, 2000, 10000, 50000, 250000, 1000000, 2000000, 5000000];
    public static readonly string[] bidValuesStrings = ["500", "2000", "10k", "50k", "250k", "1M", "2M", "5M"];

    public static readonly bool isFourPlayerModeEnabled = true;

    public static readonly string SoundsKey = "EnableSounds";
    public static readonly string VibrationsKey = "EnableVibrations";
    public static readonly string NotificationsKey = "EnableNotifications";
    public static readonly string FriendsRequestesKey = "EnableFriendsRequestes";
    public static readonly string PrivateRoomKey = "EnablePrivateRoomRequestes";
    public static readonly string ChatSpeaker = "ChatSpeaker";
    public static readonly string Microphone = "Microphone";

    public static readonly string[] dummyNames = BotPlayers.dummyNames;

    public static readonly string[] chatMessages =
    [
        "Please don't kill", "Play Fast", "I will eat you", "You are good", "Well played", "Today is your day",
        "Hehehe", "Unlucky", "Thanks", "Yeah", "Remove Blockade", "Good Game", "Oops", "Today is my day",
        "All the best", "Hi", "Hello", "Nice move",
    ];

    public static readonly int[] chatPrices = [1000, 5000, 10000, 50000, 100000, 250000];
    public static readonly int[] emojisPrices = [1000, 5000, 10000, 50000, 100000];
    public static readonly string[] chatNames = ["Motivate", "Emoticons", "Cheers", "Gags", "Laughing", "Talking"];

    public static readonly string[][] chatMessagesExtended =
    [
        ["Never give up", "You can do it", "I know you have it in you!", "You play like a pro!", "You can win now!", "You're great!"],
        [":)", ":(", ":o", ";D", ":P", ":|"],
        ["Keep it going", "Go opponents!", "Fabulastic", "You're awesome", "Best shot ever", "That was amazing"],
        ["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"],
        ["Hahaha!!!", "Ho ho ho!!!", "Mwhahahaa", "Jejeje", "Booooo!", "Muuuuuuuhhh!"],
        ["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"],
    ];

    /// <summary>Dice table for a seat far behind its rival; a fresh copy each call.</summary>
    public static int[] CreateGoodArray() => DiceTables.CreateGoodArray();

    /// <summary>Dice table for a seat far ahead of its rival; a fresh copy each call.</summary>
    public static int[] CreateBadArray() => DiceTables.CreateBadArray();

    /// <summary>Dice table for a seat with fewer pawns out than its rival; a fresh copy each call.</summary>
    public static int[] CreateVeryGoodArray() => DiceTables.CreateVeryGoodArray();
}
