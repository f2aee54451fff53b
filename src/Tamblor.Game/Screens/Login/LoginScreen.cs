/*
 * Gives the sign-in flows one object through which to switch between the login screen, the loading
 * indicator and the e-mail dialogs, and to read what was typed. The scene builders fill the public
 * fields; until then they are null, and the methods skip missing widgets or return empty text. The
 * Open methods hide what they replace, and the Close methods clear the typed input and return to
 * the login screen. No sign-in work happens here.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Screens.Kit;

namespace Tamblor.Game.Screens.Login;

/// <summary>The widgets of the start scene that the sign-in flows show, hide and read; filled by the scene's builder.</summary>
public sealed class LoginScreen : ILoginScreen
{
    /// <summary>The login screen with the Facebook, guest and e-mail buttons.</summary>
    public GameObject? loginCanvas;

    /// <summary>The splash (loading) screen shown while signing in.</summary>
    public GameObject? splashCanvas;

    public Button? fbLoginButton;
    public Button? guestLoginButton;
    public Text? fbCoinsText;
    public Text? guestCoinsText;

    public GameObject? loginEmailDialog;
    public InputField? loginEmail;
    public InputField? loginPassword;
    public GameObject? invalidCredentialsNotice;
    public Button? loginEmailButton;

    public GameObject? registerDialog;
    public InputField? registerEmail;
    public InputField? registerPassword;
    public InputField? registerNickname;
    public Text? invalidInputNotice;
    public Button? registerButton;

    public GameObject? forgetPasswordDialog;
    public InputField? resetEmail;
    public Text? resetInfoText;
    public Button? resetButton;

    /// <summary>
    /// Tells whether the login canvas exists and has not been destroyed, not whether it is visible:
    /// it stays true behind the splash or a dialog.
    /// </summary>
    public bool IsOpen => loginCanvas is { IsDestroyed: false };

    /// <summary>
    /// Returns the text as typed, untrimmed, with an empty string for a missing field.
    /// </summary>
    public (string Email, string Password) EmailSignInInput => (loginEmail?.Text ?? "", loginPassword?.Text ?? "");

    public (string Email, string Password, string Nickname) RegistrationInput =>
        (registerEmail?.Text ?? "", registerPassword?.Text ?? "", registerNickname?.Text ?? "");

    public string PasswordResetEmail => resetEmail?.Text ?? "";

    public void ShowLogin()
    {
        splashCanvas?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    /// <summary>
    /// The scene builder stores only the loading indicator in splashCanvas, so these switches leave
    /// the splash art itself alone.
    /// </summary>
    public void ShowSplash()
    {
        loginCanvas?.SetActive(false);
        splashCanvas?.SetActive(true);
    }

    public void SetSignInButtonsUsable(bool usable)
    {
        foreach (var button in new[] { fbLoginButton, guestLoginButton })
        {
            // The pattern rejects null as well as destroyed buttons, so a sign-in that ends after
            // the scene has gone touches nothing.
            if (button is { IsDestroyed: false })
            {
                button.Interactable = usable;
            }
        }
    }

    /// <summary>
    /// The last arm catches every remaining value, so a new SignInControl member would act on the
    /// reset button until it gets an arm of its own.
    /// </summary>
    public void SetBusy(SignInControl control, bool busy) => ButtonBusy.Set(control switch
    {
        SignInControl.Facebook => fbLoginButton,
        SignInControl.EmailSignIn => loginEmailButton,
        SignInControl.Register => registerButton,
        _ => resetButton,
    }, busy);

    public void ShowStartingCoins(int facebook, int guest)
    {
        if (fbCoinsText is not null)
        {
            // The invariant culture keeps the digits independent of the device's language
            // settings.
            fbCoinsText.Content = facebook.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (guestCoinsText is not null)
        {
            guestCoinsText.Content = guest.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OpenEmailSignIn()
    {
        loginCanvas?.SetActive(false);
        loginEmailDialog?.SetActive(true);
    }

    /// <summary>
    /// The login canvas needs no hiding here when the player comes from the e-mail dialog, since
    /// opening that dialog hid it.
    /// </summary>
    public void OpenRegistration()
    {
        loginEmailDialog?.SetActive(false);
        registerDialog?.SetActive(true);
    }

    public void OpenPasswordReset()
    {
        forgetPasswordDialog?.SetActive(true);
        loginEmailDialog?.SetActive(false);
    }

    public void CloseEmailSignIn()
    {
        invalidCredentialsNotice?.SetActive(false);
        // Clearing on close keeps a typed password from reappearing the next time the dialog
        // opens.
        Clear(loginEmail, loginPassword);
        loginCanvas?.SetActive(true);
        loginEmailDialog?.SetActive(false);
    }

    /// <summary>
    /// Leads back to the login screen and not to the e-mail dialog from which registration was
    /// opened.
    /// </summary>
    public void CloseRegistration()
    {
        Clear(registerEmail, registerPassword, registerNickname);
        invalidInputNotice?.GameObject.SetActive(false);
        loginCanvas?.SetActive(true);
        registerDialog?.SetActive(false);
    }

    public void ClosePasswordReset()
    {
        Clear(resetEmail);
        resetInfoText?.GameObject.SetActive(false);
        forgetPasswordDialog?.SetActive(false);
        loginCanvas?.SetActive(true);
    }

    public void ShowInvalidCredentials(bool shown)
    {
        // A sign-in can fail while the e-mail dialog is not visible, for example behind the
        // splash; the dialog is then opened so the notice can be seen. Passing false hides the
        // notice and never opens the dialog.
        if (shown && loginEmailDialog is { IsDestroyed: false } dialog && !dialog.ActiveInHierarchy)
        {
            splashCanvas?.SetActive(false);
            loginCanvas?.SetActive(false);
            dialog.SetActive(true);
        }
        invalidCredentialsNotice?.SetActive(shown);
    }

    public void ShowInvalidInput(string? message) => ShowNotice(invalidInputNotice, message);

    public void ShowResetInfo(string? message) => ShowNotice(resetInfoText, message);

    public void HideDialogs()
    {
        loginCanvas?.SetActive(false);
        loginEmailDialog?.SetActive(false);
        registerDialog?.SetActive(false);
    }

    /// <summary>
    /// A null message hides the notice and leaves its old text in place. Any other message, even an
    /// empty one, is written and shown.
    /// </summary>
    private static void ShowNotice(Text? notice, string? message)
    {
        if (notice is not { IsDestroyed: false })
        {
            return;
        }
        if (message is not null)
        {
            notice.Content = message;
        }
        notice.GameObject.SetActive(message is not null);
    }

    private static void Clear(params InputField?[] fields)
    {
        foreach (var field in fields)
        {
            if (field is not null)
            {
                field.Text = "";
            }
        }
    }
}
