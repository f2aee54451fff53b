using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Account;

/// <summary>The elements of the start scene that the sign-in flows show, hide and read; filled by the scene's builder.</summary>
public sealed class LoginScreenElements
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
}
