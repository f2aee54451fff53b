namespace Tamblor.Game.Account;

/// <summary>The sign-in controls whose request can be under way.</summary>
public enum SignInControl
{
    Facebook,
    EmailSignIn,
    Register,
    PasswordReset,
}

/// <summary>
/// The start scene as the sign-in flows use it: which screen or dialog shows, what the player typed, and what the
/// controls say while a request is under way. The scene's builder supplies it; sign-in never touches its widgets.
/// </summary>
public interface ILoginScreen
{
    /// <summary>The start scene is still open.</summary>
    bool IsOpen { get; }

    /// <summary>The login screen with the three ways in, in place of the splash.</summary>
    void ShowLogin();

    /// <summary>The splash with its loading indicator, in place of the login screen.</summary>
    void ShowSplash();

    /// <summary>The Facebook and guest buttons take taps, or not.</summary>
    void SetSignInButtonsUsable(bool usable);

    /// <summary>A control whose request is under way takes no taps and shows its progress ring.</summary>
    void SetBusy(SignInControl control, bool busy);

    /// <summary>The coins a new account starts with, on the Facebook and guest buttons.</summary>
    void ShowStartingCoins(int facebook, int guest);

    void OpenEmailSignIn();

    void OpenRegistration();

    void OpenPasswordReset();

    /// <summary>Closes the dialog, forgetting what was typed, and shows the login screen again.</summary>
    void CloseEmailSignIn();

    void CloseRegistration();

    void ClosePasswordReset();

    (string Email, string Password) EmailSignInInput { get; }

    (string Email, string Password, string Nickname) RegistrationInput { get; }

    string PasswordResetEmail { get; }

    /// <summary>The e-mail dialog's wrong-credentials notice; opening the dialog when it is not shown.</summary>
    void ShowInvalidCredentials(bool shown);

    /// <summary>The registration dialog's notice; null hides it.</summary>
    void ShowInvalidInput(string? message);

    /// <summary>The password-reset dialog's notice; null hides it.</summary>
    void ShowResetInfo(string? message);

    /// <summary>A signed-in flow leaves its dialog: the dialogs close, what was typed stays.</summary>
    void HideDialogs();
}
