/*
 * Holds the slash-separated object paths that GameClient's Find, IsShown, Tap and Label look up,
 * each starting at a root object such as LoginCanvas or MenuCanvas. A path must match the names in
 * the scene exactly, since Find throws when nothing is there. Controls inside a dialog are built
 * from that dialog's constant, so a moved dialog needs one change here.
 */
namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>Where the start scene's and menu's controls are.</summary>
public static class LoginPaths
{
    public const string LoginScreen = "LoginCanvas/LoginScreen";
    public const string Splash = "LoginCanvas/SplashHolder/SplashCanvas/LoadingIndicator";
    /// <summary>
    /// GameClient.SignInAsGuest waits for this button to be shown before tapping it, so it also
    /// serves as the sign that the login screen is ready.
    /// </summary>
    public const string GuestButton = "LoginCanvas/LoginScreen/GuestLoginButton";
    public const string FacebookButton = "LoginCanvas/LoginScreen/FbLoginButton";
    public const string EmailButton = "LoginCanvas/LoginScreen/EmailLoginButton";
    public const string GuestCoins = "LoginCanvas/LoginScreen/GuestLoginButton/GuestCoins/Amount";
    public const string FacebookCoins = "LoginCanvas/LoginScreen/FbLoginButton/FbCoins/Amount";

    public const string EmailDialog = "LoginCanvas/LoginEmailDialog";
    public const string LoginEmail = EmailDialog + "/Card/LoginEmail";
    public const string LoginPassword = EmailDialog + "/Card/LoginPassword";
    public const string SignIn = EmailDialog + "/Card/SignIn";
    public const string InvalidCredentials = EmailDialog + "/Card/InvalidCredentials";
    public const string CreateAccount = EmailDialog + "/Card/CreateAccount";
    public const string ForgotPassword = EmailDialog + "/Card/ForgotPassword";

    public const string RegisterDialog = "LoginCanvas/RegisterDialog";
    public const string RegisterEmail = RegisterDialog + "/Card/RegisterEmail";
    public const string RegisterPassword = RegisterDialog + "/Card/RegisterPassword";
    public const string RegisterNickname = RegisterDialog + "/Card/RegisterNickname";
    public const string Register = RegisterDialog + "/Card/Register";
    public const string InvalidInput = RegisterDialog + "/Card/InvalidInput";
    public const string RegisterClose = RegisterDialog + "/Card/Close";

    public const string ResetDialog = "LoginCanvas/ForgetPasswordDialog";
    public const string ResetEmail = ResetDialog + "/Card/ResetEmail";
    public const string SendReset = ResetDialog + "/Card/SendReset";
    public const string ResetInfo = ResetDialog + "/Card/ResetInfo";

    /// <summary>
    /// The default dialog of GameClient.FacebookDialogLogin, which appends the /Card/Fb... names
    /// itself; a renamed field must change there as well as in the constants below.
    /// </summary>
    public const string FacebookDialog = "LoginCanvas/FacebookLogin/FacebookLoginDialog";
    public const string FacebookEmail = FacebookDialog + "/Card/FbEmail";
    public const string FacebookPassword = FacebookDialog + "/Card/FbPassword";
    public const string FacebookName = FacebookDialog + "/Card/FbName";
    public const string FacebookLogIn = FacebookDialog + "/Card/FbLogIn";

    /// <summary>
    /// The same dialog path under the menu's canvas; pass it as the dialog argument of
    /// FacebookDialogLogin to sign in from the menu.
    /// </summary>
    public const string MenuFacebookDialog = "MenuCanvas/FacebookLogin/FacebookLoginDialog";
    public const string MenuName = "MenuCanvas/TopBar/PlayerName";
    public const string MenuCoins = "MenuCanvas/TopBar/Coins/CoinsText";
    public const string MenuAvatar = "MenuCanvas/TopBar/AvatarFrame/PlayerAvatar";
    public const string LinkButton = "MenuCanvas/FacebookLinkButton";
    public const string LinkReward = "MenuCanvas/FacebookLinkButton/Reward/FacebookLinkReward";
    /// <summary>
    /// Tapping this only opens SignOutDialog; the sign-out itself needs a second tap on
    /// ConfirmSignOut, as GameClient.SignOut does.
    /// </summary>
    public const string SignOut = "MenuCanvas/SignOutButton";
    public const string SignOutDialog = "MenuCanvas/SignOutDialog";
    public const string ConfirmSignOut = SignOutDialog + "/Card/ConfirmSignOut";
    public const string MenuSettingsButton = "MenuCanvas/TopBar/SettingsButton";
    /// <summary>
    /// The parent of the game kind buttons; tests append a button's name, as in
    /// MenuCanvas/GameKinds/ComputerButton.
    /// </summary>
    public const string MenuGameKinds = "MenuCanvas/GameKinds";
    public const string SettingsWindow = "MenuCanvas/SettingsWindow";
    public const string TableScreen = "MenuCanvas/GameConfigurationScreen";

    /// <summary>
    /// Has a root of its own, outside the login and menu canvases.
    /// </summary>
    public const string ConnectionLost = "ConnectionLost/ConnectionLostDialog";
}
