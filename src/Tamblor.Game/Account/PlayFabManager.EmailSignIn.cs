using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    public const int MinPasswordLength = 6;
    public const string InvalidInputText = "Invalid input specified";
    public const string ResetSentText = "Email sent to your address. Check your inbox";
    public const string ResetUnknownText = "Account with specified email doesn't exist";

    /// <summary>Registration from the dialog: checks the input, creates the e-mail account and signs in to it.</summary>
    public void RegisterNewAccountWithID()
    {
        NoteSignInStarted();
        var email = Screen.registerEmail?.Text ?? "";
        var password = Screen.registerPassword?.Text ?? "";
        var nickname = Screen.registerNickname?.Text ?? "";
        Screen.invalidInputNotice?.GameObject.SetActive(false);
        if (password.Length < MinPasswordLength || nickname.Length < 1 || !EmailAddressPattern.IsMatch(email))
        {
            ShowInvalidInput(InvalidInputText);
            return;
        }
        var service = Service();
        if (service is null)
        {
            return;
        }
        SetBusy(Screen.registerButton, true);
        WhenServerReady(() => service.RegisterUser(email, password, result =>
        {
            SetBusy(Screen.registerButton, false);
            PlayFabId = result.PlayFabId;
            Game.Log.Info($"Registered e-mail account {PlayFabId}");
            Screen.registerDialog?.SetActive(false);
            RememberedCredentials.Remember(Game, email, password);
            RememberLoggedType(LoggedTypes.EmailAccount);
            GameManager.Instance.nameMy = nickname;
            setInitNewAccountData(false);
            service.UpdateUserTitleDisplayName(PlayFabId, () => { }, error => Game.Log.Error($"Setting the display name failed: {error}"));
            Record.UpdateUserData(
                new Dictionary<string, string>
                {
                    [LoggedTypes.Key] = LoggedTypes.EmailAccount,
                    [MyPlayerData.PlayerName] = nickname,
                },
                _ => getPlayerDataRequest());
            FbManager.showLoadingCanvas();
            GetPhotonToken();
        }, error =>
        {
            SetBusy(Screen.registerButton, false);
            Game.Log.Warning($"Registration refused: {error}");
            if (error.Unreachable)
            {
                ShowConnectionLost();
                return;
            }
            ShowInvalidInput(error.Message);
        }), () => SetBusy(Screen.registerButton, false));
    }

    /// <summary>
    /// E-mail sign-in: with an account remembered on this device, its address and password; otherwise what the
    /// dialog holds.
    /// </summary>
    public async void LoginWithEmailAccount()
    {
        NoteSignInStarted();
        Screen.invalidCredentialsNotice?.SetActive(false);
        string email;
        string password;
        var remembered = RememberedCredentials.HasEmail(Game.Preferences);
        if (remembered)
        {
            var stored = await RememberedCredentials.ReadAsync(Game);
            email = stored.Email;
            password = stored.Password ?? "";
            if (stored.Password is null)
            {
                Game.Log.Warning("The remembered e-mail account has no password in protected storage.");
            }
        }
        else
        {
            email = Screen.loginEmail?.Text ?? "";
            password = Screen.loginPassword?.Text ?? "";
        }
        var service = Service();
        if (service is null)
        {
            return;
        }
        SetBusy(Screen.loginEmailButton, true);
        WhenServerReady(() => service.LoginWithEmailAddress(email, password, result =>
        {
            SetBusy(Screen.loginEmailButton, false);
            PlayFabId = result.PlayFabId;
            Game.Log.Info($"E-mail sign-in as {PlayFabId}");
            Screen.loginCanvas?.SetActive(false);
            Screen.loginEmailDialog?.SetActive(false);
            RememberedCredentials.Remember(Game, email, password);
            RememberLoggedType(LoggedTypes.EmailAccount);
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
            SetBusy(Screen.loginEmailButton, false);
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
                Game.Preferences.DeleteKey(LoggedTypes.Key);
                Game.Preferences.Save();
            }
            ShowEmailDialogWithNotice();
        }), () => SetBusy(Screen.loginEmailButton, false));
    }

    /// <summary>Sends the account-recovery e-mail to the address in the reset dialog.</summary>
    public void resetPassword()
    {
        Screen.resetInfoText?.GameObject.SetActive(false);
        var service = Service();
        if (service is null)
        {
            return;
        }
        var email = Screen.resetEmail?.Text ?? "";
        SetBusy(Screen.resetButton, true);
        WhenServerReady(() => service.SendAccountRecoveryEmail(email, () =>
        {
            SetBusy(Screen.resetButton, false);
            ShowResetInfo(ResetSentText);
        }, error =>
        {
            SetBusy(Screen.resetButton, false);
            Game.Log.Warning($"Account recovery e-mail refused: {error}");
            ShowResetInfo(ResetUnknownText);
        }), () => SetBusy(Screen.resetButton, false));
    }

    /// <summary>The account's "PlayerName" becomes the own name; an account without one gets the current own name.</summary>
    private void TakeOrWritePlayerName(IAccountService service, string accountId)
    {
        service.GetUserData(accountId, map =>
        {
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

    private void ShowInvalidInput(string message)
    {
        if (Screen.invalidInputNotice is { IsDestroyed: false } notice)
        {
            notice.Content = message;
            notice.GameObject.SetActive(true);
        }
    }

    private void ShowResetInfo(string message)
    {
        if (Screen.resetInfoText is { IsDestroyed: false } info)
        {
            info.Content = message;
            info.GameObject.SetActive(true);
        }
    }

    private void ShowEmailDialogWithNotice()
    {
        if (Screen.loginEmailDialog is { IsDestroyed: false } dialog && !dialog.ActiveInHierarchy)
        {
            Screen.splashCanvas?.SetActive(false);
            Screen.loginCanvas?.SetActive(false);
            dialog.SetActive(true);
        }
        Screen.invalidCredentialsNotice?.SetActive(true);
    }

    private static void SetBusy(Engine.UI.Button? button, bool busy) => ButtonBusy.Set(button, busy);
}
