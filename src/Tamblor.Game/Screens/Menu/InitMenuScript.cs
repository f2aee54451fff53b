using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Economy;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The menu's start, its Facebook link control and signing out. The own picture is shown by <see cref="OwnProfileView"/>.</summary>
public sealed class InitMenuScript : Component
{
    public Text? FacebookLinkReward;
    public GameObject? FacebookLinkButton;
    public GameObject? playerName;
    public GameObject? playerAvatar;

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
        var manager = GameManager.Instance;
        manager.FacebookLinkButton = FacebookLinkButton;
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
    }
}
