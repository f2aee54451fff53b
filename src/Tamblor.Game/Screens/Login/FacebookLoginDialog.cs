/*
 * Holds one outstanding credentials request and the widgets that answer it. Ask stores the
 * callback and opens the dialog; Submit or Cancel takes the callback, clears it and calls it.
 * Neither hides the dialog: it stays up, able to show an error or the busy ring, until Close is
 * called. The component offers itself through FacebookClients.Prompt while it exists.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.Facebook;

namespace Tamblor.Game.Screens.Login;

/// <summary>
/// The Facebook sign-in screen over the game: the social account's e-mail, password and (the first time) name.
/// It answers the Facebook client once per request: the entered credentials, or null when closed.
/// </summary>
public sealed class FacebookLoginDialog : Component, ISocialLoginPrompt
{
    public GameObject? dialog;
    public InputField? email;
    public InputField? password;
    public InputField? displayName;
    public Text? errorText;
    public Button? logInButton;
    public GameObject? busy;

    /// <summary>
    /// Null when no request is waiting, which makes Submit return at once and Cancel do nothing.
    /// </summary>
    private Action<SocialCredentials?>? pending;

    public void Ask(Action<SocialCredentials?> answer)
    {
        pending = answer;
        dialog?.SetActive(true);
        GameObject.BringToFront();
        email?.Focus();
    }

    public void ShowError(string message)
    {
        if (errorText is not null)
        {
            errorText.Content = message;
            errorText.GameObject.SetActive(true);
        }
    }

    public void ShowBusy(bool value)
    {
        busy?.SetActive(value);
        if (logInButton is not null)
        {
            logInButton.Interactable = !value;
        }
    }

    /// <summary>
    /// Drops a waiting callback without calling it. The password is wiped, while the e-mail and
    /// name stay for the next request.
    /// </summary>
    public void Close()
    {
        pending = null;
        errorText?.GameObject.SetActive(false);
        if (password is not null)
        {
            password.Text = "";
        }
        dialog?.SetActive(false);
    }

    /// <summary>The dialog's log-in button.</summary>
    public void Submit()
    {
        if (pending is not { } answer)
        {
            return;
        }
        // Only the address is trimmed; spaces may be a real part of a password.
        var address = email?.Text.Trim() ?? "";
        var secret = password?.Text ?? "";
        // A refused entry leaves the callback in place, so the player can correct it and submit
        // again.
        if (address.Length == 0 || secret.Length == 0)
        {
            ShowError("Enter your Facebook e-mail and password.");
            return;
        }
        errorText?.GameObject.SetActive(false);
        // Cleared before the call, so a new Ask made from inside the callback is not wiped out
        // afterwards.
        pending = null;
        answer(new SocialCredentials(address, secret, displayName?.Text));
    }

    /// <summary>The dialog's close control.</summary>
    public void Cancel()
    {
        var answer = pending;
        pending = null;
        answer?.Invoke(null);
    }

    protected override void OnEnable() => FacebookClients.Prompt = this;

    protected override void OnDestroy()
    {
        // Another dialog may have registered itself since, and its registration must survive this
        // one's end.
        if (FacebookClients.Prompt == this)
        {
            FacebookClients.Prompt = null;
        }
        Cancel();
    }
}
