using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Ads;
using Tamblor.Game.Constants;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using Tamblor.Game.Social;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// The menu's start, its rate prompt, its Facebook link control and signing out. The own picture is shown by
/// <see cref="OwnProfileView"/>, the game kinds by their <see cref="GameKindButton"/>s.
/// </summary>
public sealed class InitMenuScript : Component
{
    /// <summary>Local key: 1 once the player went to the store page from the rate prompt.</summary>
    public const string GameRatedKey = "GameRated";

    /// <summary>The rate prompt returns after this many matches.</summary>
    public const int RatePromptEvery = 8;

    /// <summary>The menu's window of free coins; an entry left on the back stack by an earlier menu is removed at start.</summary>
    public const string DailyRewardWindowName = "DailyRewardWindow";

    /// <summary>Local key: the last nickname set in the menu.</summary>
    public const string GuestPlayerNameKey = "GuestPlayerName";

    public const string ScreenshotFileName = "TestScreenshot.png";

    public GameObject? rateWindow;
    public Text? FacebookLinkReward;

    /// <summary>The label of the video reward in the free-coins window.</summary>
    public Text? rewardDialogText;
    public GameObject? FacebookLinkButton;
    public GameObject? playerName;

    /// <summary>The label on the video control.</summary>
    public Text? videoRewardText;
    public GameObject? playerAvatar;

    /// <summary>The nickname dialog, its text input and its warning.</summary>
    public GameObject? changeDialog;
    public InputField? inputNewName;
    public GameObject? tooShortText;
    public Text? coinsText;
    public GameObject? dialog;

    /// <summary>The store's coin label.</summary>
    public Text? coinsTextShop;

    /// <summary>The store's coin-pack tab, hidden where the store sells no coin packs.</summary>
    public GameObject? coinsTab;
    public GameObject? FourPlayerMenuButton;

    /// <summary>The rate prompt's rate control: remembers that the player rated and opens the product's store page.</summary>
    public void QuitApp()
    {
        Game.Preferences.SetInt(GameRatedKey, 1);
        Game.Preferences.Save();
        Game.OpenUrl(StaticStrings.StorePageLink);
        rateWindow?.SetActive(false);
    }

    /// <summary>The menu's link control: links the signed-in account to Facebook for the linking reward.</summary>
    public void LinkToFacebook()
    {
        if (FacebookManager.instance is { } facebook)
        {
            facebook.FBLinkAccount();
        }
        else
        {
            Game.Log.Error("Linking to Facebook needs the FacebookManager of the start scene.");
        }
    }

    /// <summary>The video control: plays a rewarded video; its coins come when the video reports its reward.</summary>
    public void ShowRewardedAd()
    {
        if (AdsManager.instance is { } ads)
        {
            ads.ShowVideo();
        }
        else
        {
            Game.Log.Error("Rewarded videos need the AdsManager of the menu.");
        }
    }

    public void showChangeDialog()
    {
        tooShortText?.SetActive(false);
        if (inputNewName is not null)
        {
            inputNewName.Text = "";
        }
        changeDialog?.SetActive(true);
    }

    /// <summary>The nickname dialog's confirm control.</summary>
    public void changeUserName()
    {
        var name = inputNewName?.Text ?? "";
        if (StaticStrings.addCoinsHackString is { } phrase && name == phrase)
        {
            PlayFabManager.instance?.addCoinsRequest(1000000, CoinReasons.Cheat);
            changeDialog?.SetActive(false);
            return;
        }
        if (name.Length == 0)
        {
            tooShortText?.SetActive(true);
            return;
        }
        changeDialog?.SetActive(false);
        NicknameChange.Start(Game, name, () =>
        {
            Game.Preferences.SetString(GuestPlayerNameKey, name);
            Game.Preferences.Save();
            GameManager.Instance.nameMy = name;
            if (playerName is { IsDestroyed: false } && playerName.GetComponent<Text>() is { } label)
            {
                label.Content = name;
            }
        });
    }

    /// <summary>A maintenance control: saves the screen as "TestScreenshot.png".</summary>
    public void TakeScreenshot() => Game.CaptureScreen(ScreenshotFileName);

    /// <summary>The menu's friends entry: fetches the friends list and opens it.</summary>
    public void showFacebookFriends()
    {
        if (PlayFabManager.instance is { } manager)
        {
            manager.GetPlayfabFriends();
        }
        else
        {
            Game.Log.Error("The friends list needs the PlayFabManager of the start scene.");
        }
    }

    /// <summary>Signs out: forgets everything kept on this device about the account and returns to the start scene.</summary>
    public void switchUser()
    {
        var manager = GameManager.Instance;
        manager.avatarMy = null;
        PlayFabManager.instance?.DisconnecteFromPhoton();
        Game.Preferences.DeleteAll();
        Game.Preferences.Save();
        RememberedCredentials.ForgetPassword(Game);
        AccountServices.Current?.ForgetSession();
        manager.resetAllData();
        LocalNotifications.Current?.ClearShown();
        Game.Log.Info("Signed out.");
        Game.Scenes.LoadScene(PlayFabManager.StartScene);
    }

    protected override void Start()
    {
        Game.Audio.MasterVolume = Game.Preferences.GetInt(StaticStrings.SoundsKey) == 1 ? 0f : 1f;
        if (FacebookLinkReward is not null)
        {
            FacebookLinkReward.Content = "+ " + StaticStrings.CoinsForLinkToFacebook.ToString(CultureInfo.InvariantCulture);
        }
        if (!StaticStrings.isFourPlayerModeEnabled)
        {
            FourPlayerMenuButton?.SetActive(false);
        }
        var manager = GameManager.Instance;
        manager.FacebookLinkButton = FacebookLinkButton;
        manager.dialog = dialog;
        manager.playerAvatar = playerAvatar;
        manager.playerName = playerName;
        if (playerName?.GetComponent<Text>() is { } name)
        {
            name.Content = manager.nameMy;
        }
        if (Game.Preferences.GetString(LoggedTypes.Key) == LoggedTypes.Facebook)
        {
            FacebookLinkButton?.SetActive(false);
        }
        if (videoRewardText is not null)
        {
            videoRewardText.Content = "+" + StaticStrings.rewardForVideoAd.ToString(CultureInfo.InvariantCulture);
        }
        if (StaticStrings.hideCoinsTabInShop)
        {
            coinsTab?.SetActive(false);
        }
        if (rewardDialogText is not null)
        {
            rewardDialogText.Content = "1 Video = " + StaticStrings.rewardForVideoAd.ToString(CultureInfo.InvariantCulture) + " Coins";
        }
        AskForRatingWhenDue();
        ForgetStaleRewardWindow();
    }

    // The window of an earlier menu may still be on the back stack, its object gone with that scene.
    private static void ForgetStaleRewardWindow()
    {
        if (BackButtonManager.instance is { } back && back.backButton.FindIndex(entry => entry.obj.Name == DailyRewardWindowName) is >= 0 and var index)
        {
            back.RemoveScene(index);
        }
    }

    // Every eighth match left, until the player has rated; counting on means the prompt skips the next seven.
    private void AskForRatingWhenDue()
    {
        var preferences = Game.Preferences;
        var played = preferences.GetInt(GameGUIController.GamesPlayedKey, 1);
        if (played % RatePromptEvery != 0 || preferences.GetInt(GameRatedKey, 0) != 0)
        {
            return;
        }
        rateWindow?.SetActive(true);
        preferences.SetInt(GameGUIController.GamesPlayedKey, played + 1);
    }
}
