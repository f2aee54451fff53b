/*
 * Lays out three dialogs under the given parent and stores the widgets that change later in the
 * LoginScreen, which shows, hides, reads and clears them. Buttons that start account work call
 * PlayFabManager, while links and close controls that move between dialogs call FacebookManager.
 * Both managers are looked up at the moment of the click, so a click does nothing while the
 * instance is null. Each dialog is hidden as the last step of its own build.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Login;

/// <summary>Builds the e-mail sign-in, registration and password-reset dialogs and binds them to the sign-in flows.</summary>
public static class EmailDialogsBuilder
{
    /// <summary>
    /// The notice is built with this text in place, so LoginScreen switches its object on and off
    /// and does not write to it.
    /// </summary>
    public const string InvalidCredentialsText = "Wrong e-mail or password. Please try again.";

    public static void Build(GameObject parent, LoginScreen screen)
    {
        BuildLogin(parent, screen);
        BuildRegister(parent, screen);
        BuildReset(parent, screen);
    }

    /// <summary>
    /// The dialog is the starting point for the other two: its links ask FacebookManager for the
    /// registration and password-reset dialogs.
    /// </summary>
    private static void BuildLogin(GameObject parent, LoginScreen screen)
    {
        var (root, card, close) = Dialog(parent, "LoginEmailDialog", "Sign in", 1180f);
        screen.loginEmailDialog = root;
        screen.loginEmail = Field(card, "LoginEmail", new Vector2(0, -300f), 800f, "E-MAIL", "you@example.com");
        screen.loginPassword = Field(card, "LoginPassword", new Vector2(0, -100f), 800f, "PASSWORD", "Your password", masked: true);
        var notice = Label(card, "InvalidCredentials", new Vector2(0, 20f), new Vector2(820f, 70f), InvalidCredentialsText, 34f, KitPalette.Error, bold: true);
        notice.Wrap = true;
        // The object is stored and not the label, because only its visibility changes after the
        // build.
        screen.invalidCredentialsNotice = notice.GameObject;
        notice.GameObject.SetActive(false);
        screen.loginEmailButton = PillButton(card, "SignIn", new Vector2(0, 150f), new Vector2(800f, 130f), "Sign in", KitPalette.Email);
        KitArt.BusyRing(screen.loginEmailButton);
        // The null-conditional call is evaluated per click, so the dialog can be built before the
        // manager exists and does not hold on to an old instance.
        screen.loginEmailButton.OnClick += () => PlayFabManager.instance?.LoginWithEmailAccount();
        LinkButton(card, "ForgotPassword", new Vector2(0, 290f), new Vector2(600f, 70f), "Forgot password?", KitPalette.Link)
            .OnClick += () => FacebookManager.instance?.showForgetPasswordDialog();
        Shape(card, "Divider", new Vector2(0, 370f), new Vector2(760f, 4f), KitPalette.Field, ShapeKind.Rectangle);
        Label(card, "NoAccount", new Vector2(0, 425f), new Vector2(800f, 50f), "New to Tamblor?", 34f, KitPalette.MutedText);
        LinkButton(card, "CreateAccount", new Vector2(0, 500f), new Vector2(600f, 70f), "Create an account", KitPalette.Link, 40f)
            .OnClick += () => FacebookManager.instance?.showRegisterDialog();
        close.OnClick += () => FacebookManager.instance?.CloseLoginDialog();
        screen.loginEmail.OnSubmit += _ => screen.loginPassword.Focus();
        // Submitting the password clicks the button instead of calling the manager, so keyboard
        // and pointer share one handler.
        screen.loginPassword.OnSubmit += _ => screen.loginEmailButton.Click();
        root.SetActive(false);
    }

    /// <summary>
    /// The three fields step down by 200 units, at -340, -140 and 60, with the notice at 190 and
    /// the button at 340. A further field means moving everything below it.
    /// </summary>
    private static void BuildRegister(GameObject parent, LoginScreen screen)
    {
        var (root, card, close) = Dialog(parent, "RegisterDialog", "Create account", 1260f);
        screen.registerDialog = root;
        screen.registerEmail = Field(card, "RegisterEmail", new Vector2(0, -340f), 800f, "E-MAIL", "you@example.com");
        screen.registerPassword = Field(card, "RegisterPassword", new Vector2(0, -140f), 800f, "PASSWORD (AT LEAST 6 CHARACTERS)", "Choose a password", masked: true);
        screen.registerNickname = Field(card, "RegisterNickname", new Vector2(0, 60f), 800f, "NICKNAME", "How others see you");
        // The limit is set on the field itself, so it applies while the player types.
        screen.registerNickname.CharacterLimit = 20;
        var notice = Label(card, "InvalidInput", new Vector2(0, 190f), new Vector2(820f, 90f), "", 34f, KitPalette.Error, bold: true);
        notice.Wrap = true;
        // Unlike the sign-in notice, the label itself is stored: its message varies, so
        // ShowInvalidInput writes the text before showing it.
        screen.invalidInputNotice = notice;
        notice.GameObject.SetActive(false);
        screen.registerButton = PillButton(card, "Register", new Vector2(0, 340f), new Vector2(800f, 130f), "Create account", KitPalette.Email);
        KitArt.BusyRing(screen.registerButton);
        screen.registerButton.OnClick += () => PlayFabManager.instance?.RegisterNewAccountWithID();
        Label(card, "Bonus", new Vector2(0, 480f), new Vector2(820f, 50f), "New accounts start with 5 000 coins", 32f, KitPalette.MutedText);
        close.OnClick += () => FacebookManager.instance?.CloseRegisterDialog();
        // Submitting walks through the fields in their order on screen, and the last one clicks
        // the button.
        screen.registerEmail.OnSubmit += _ => screen.registerPassword.Focus();
        screen.registerPassword.OnSubmit += _ => screen.registerNickname.Focus();
        screen.registerNickname.OnSubmit += _ => screen.registerButton.Click();
        root.SetActive(false);
    }

    /// <summary>
    /// With a single field, submitting the address goes straight to the button's click.
    /// </summary>
    private static void BuildReset(GameObject parent, LoginScreen screen)
    {
        var (root, card, close) = Dialog(parent, "ForgetPasswordDialog", "Reset password", 900f);
        screen.forgetPasswordDialog = root;
        Label(card, "Intro", new Vector2(0, -240f), new Vector2(800f, 100f), "Enter your e-mail address and we will send you a link to choose a new password.", 34f, KitPalette.PanelText).Wrap = true;
        screen.resetEmail = Field(card, "ResetEmail", new Vector2(0, -50f), 800f, "E-MAIL", "you@example.com");
        var info = Label(card, "ResetInfo", new Vector2(0, 80f), new Vector2(820f, 80f), "", 34f, KitPalette.Link, bold: true);
        info.Wrap = true;
        // Starts empty and hidden; ShowResetInfo supplies the message and shows the label. It uses
        // the link colour where the other two notices use the error colour.
        screen.resetInfoText = info;
        info.GameObject.SetActive(false);
        screen.resetButton = PillButton(card, "SendReset", new Vector2(0, 240f), new Vector2(800f, 130f), "Send e-mail", KitPalette.Email);
        KitArt.BusyRing(screen.resetButton);
        screen.resetButton.OnClick += () => PlayFabManager.instance?.resetPassword();
        close.OnClick += () => FacebookManager.instance?.CloseForgetPasswordDialog();
        screen.resetEmail.OnSubmit += _ => screen.resetButton.Click();
        root.SetActive(false);
    }
}
