using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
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

    public GameObject? rateWindow;
    public Text? FacebookLinkReward;
    public GameObject? FacebookLinkButton;
    public GameObject? playerName;
    public GameObject? playerAvatar;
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
        if (StaticStrings.hideCoinsTabInShop)
        {
            coinsTab?.SetActive(false);
        }
        AskForRatingWhenDue();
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
