/*
 * Carries the three e-mail flows of the start scene: registration, sign-in with remembered or
 * typed credentials, and password recovery. Each one clears its old notice, returns early when
 * there is no account service, marks its control busy and passes the request to WhenServerReady
 * with a last callback that frees the control. A successful registration or sign-in stores
 * PlayFabId first because the later steps read it, then remembers the credentials and the sign-in
 * kind, starts the player data work and ends with GetPhotonToken. In those two flows an
 * unreachable server leads to the connection-lost dialog, while other refusals become a notice in
 * the flow's own dialog.
 */
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    /// <summary>
    /// Checked at registration only; sign-in sends whatever password it has and leaves the verdict
    /// to the service.
    /// </summary>
    public const int MinPasswordLength = 6;
    public const string InvalidInputText = "Invalid input specified";
    public const string ResetSentText = "Email sent to your address. Check your inbox";
    public const string ResetUnknownText = "Account with specified email doesn't exist";

    /// <summary>Registration from the dialog: checks the input, creates the e-mail account and signs in to it.</summary>
    public void RegisterNewAccountWithID()
    {
        NoteSignInStarted();
        var (email, password, nickname) = Screen?.RegistrationInput ?? ("", "", "");
        Screen?.ShowInvalidInput(null);
        // Refuses bad input before anything is sent or marked busy: "abcde" has 5 characters and
        // fails, "abcdef" passes the length test. Without a screen all three values are empty, so
        // the length test ends the call.
        if (password.Length < MinPasswordLength || nickname.Length < 1 || !EmailAddressPattern.IsMatch(email))
        {
            Screen?.ShowInvalidInput(InvalidInputText);
            return;
        }
        var service = Service();
        if (service is null)
        {
            return;
        }
        // Set only after the early returns, which would otherwise leave the control stuck.
        // Success, refusal and the last callback of WhenServerReady each clear it, and a new way
        // out must do so too.
        Screen?.SetBusy(SignInControl.Register, true);
        WhenServerReady(() => service.RegisterUser(email, password, result =>
        {
            Screen?.SetBusy(SignInControl.Register, false);
            PlayFabId = result.PlayFabId;
            Game.Log.Info($"Registered e-mail account {PlayFabId}");
            Screen?.HideDialogs();
            RememberedCredentials.Remember(Game, email, password);
            RememberLoggedType(LoggedTypes.EmailAccount);
            GameManager.Instance.nameMy = nickname;
            setInitNewAccountData(false);
            service.UpdateUserTitleDisplayName(PlayFabId, () => { }, error => Game.Log.Error($"Setting the display name failed: {error}"));
            // The starting values in InitialUserData hold neither the sign-in kind nor a name, so
            // this write adds both. The player data is requested from its callback, so that the
            // read can find them.
            WriteNewAccountRecord(
                new Dictionary<string, string>
                {
                    [LoggedTypes.Key] = LoggedTypes.EmailAccount,
                    [MyPlayerData.PlayerName] = nickname,
                },
                _ => getPlayerDataRequest(),
                $"Naming the new account {PlayFabId} failed");
            FbManager.showLoadingCanvas();
            GetPhotonToken();
        }, error =>
        {
            Screen?.SetBusy(SignInControl.Register, false);
            Game.Log.Warning($"Registration refused: {error}");
            // An unreachable server says nothing about the input, so the dialog's notice stays
            // hidden; any other refusal shows the service's own message.
            if (error.Unreachable)
            {
                ShowConnectionLost();
                return;
            }
            Screen?.ShowInvalidInput(error.Message);
        }), () => Screen?.SetBusy(SignInControl.Register, false));
    }

    /// <summary>
    /// E-mail sign-in: with an account remembered on this device, its address and password; otherwise what the
    /// dialog holds.
    /// </summary>
    public async void LoginWithEmailAccount()
    {
        NoteSignInStarted();
        Screen?.ShowInvalidCredentials(false);
        string email;
        string password;
        // Kept in a local because the refusal handler must know later which source the credentials
        // came from.
        var remembered = RememberedCredentials.HasEmail(Game.Preferences);
        if (remembered)
        {
            var stored = await RememberedCredentials.ReadAsync(Game);
            email = stored.Email;
            password = stored.Password ?? "";
            // A missing password is sent as empty text rather than stopping here. If the service
            // answers InvalidCredentials, the handler below forgets the account and the player is
            // asked.
            if (stored.Password is null)
            {
                Game.Log.Warning("The remembered e-mail account has no password in protected storage.");
            }
        }
        else
        {
            (email, password) = Screen?.EmailSignInInput ?? ("", "");
        }
        var service = Service();
        if (service is null)
        {
            return;
        }
        Screen?.SetBusy(SignInControl.EmailSignIn, true);
        WhenServerReady(() => service.LoginWithEmailAddress(email, password, result =>
        {
            Screen?.SetBusy(SignInControl.EmailSignIn, false);
            PlayFabId = result.PlayFabId;
            Game.Log.Info($"E-mail sign-in as {PlayFabId}");
            Screen?.HideDialogs();
            // Runs only once the service has accepted the pair, so mistyped credentials are not
            // remembered.
            RememberedCredentials.Remember(Game, email, password);
            RememberLoggedType(LoggedTypes.EmailAccount);
            // A new account needs its starting values before its data is requested, so the read
            // hangs on that callback. False marks a sign-in that is not through Facebook.
            if (result.NewlyCreated)
            {
                setInitNewAccountData(false, _ => getPlayerDataRequest());
            }
            else
            {
                CheckIfFirstTitleLogin(PlayFabId, false);
            }
            TakeOrWritePlayerName(service, PlayFabId);
            FbManager.showLoadingCanvas();
            GetPhotonToken();
        }, error =>
        {
            Screen?.SetBusy(SignInControl.EmailSignIn, false);
            Game.Log.Warning($"E-mail sign-in refused: {error}");
            if (error.Unreachable)
            {
                ShowConnectionLost();
                return;
            }
            if (remembered && error.Code == AccountErrors.InvalidCredentials)
            {
                // The remembered password no longer works (changed elsewhere): forget it and ask the player.
                RememberedCredentials.Forget(Game);
                // The remembered kind goes together with the credentials, since it would otherwise
                // still name an e-mail account that can no longer be signed in to.
                Game.Preferences.DeleteKey(LoggedTypes.Key);
                Game.Preferences.Save();
            }
            // A remembered sign-in can get here with no dialog open; this call opens it, so the
            // player can type new credentials.
            Screen?.ShowInvalidCredentials(true);
        }), () => Screen?.SetBusy(SignInControl.EmailSignIn, false));
    }

    /// <summary>Sends the account-recovery e-mail to the address in the reset dialog.</summary>
    public void resetPassword()
    {
        Screen?.ShowResetInfo(null);
        var service = Service();
        if (service is null)
        {
            return;
        }
        var email = Screen?.PasswordResetEmail ?? "";
        Screen?.SetBusy(SignInControl.PasswordReset, true);
        // Recovery signs nobody in: PlayFabId and the remembered credentials stay as they are, and
        // the dialog stays open to show the result.
        WhenServerReady(() => service.SendAccountRecoveryEmail(email, () =>
        {
            Screen?.SetBusy(SignInControl.PasswordReset, false);
            Screen?.ShowResetInfo(ResetSentText);
        }, error =>
        {
            Screen?.SetBusy(SignInControl.PasswordReset, false);
            Game.Log.Warning($"Account recovery e-mail refused: {error}");
            Screen?.ShowResetInfo(ResetUnknownText);
        }), () => Screen?.SetBusy(SignInControl.PasswordReset, false));
    }

    /// <summary>The account's "PlayerName" becomes the own name; an account without one gets the current own name.</summary>
    private void TakeOrWritePlayerName(IAccountService service, string accountId)
    {
        service.GetUserData(accountId, map =>
        {
            // The key decides, not its content, so an empty stored name is taken as it is. A
            // failed read only logs and writes nothing, so it can't replace a name the account
            // already has.
            if (map.TryGetValue(MyPlayerData.PlayerName, out var name))
            {
                GameManager.Instance.nameMy = name.Value;
            }
            else
            {
                Record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.PlayerName] = GameManager.Instance.nameMy });
            }
        }, error => Game.Log.Error($"Reading the player name of {accountId} failed: {error}"));
    }
}
