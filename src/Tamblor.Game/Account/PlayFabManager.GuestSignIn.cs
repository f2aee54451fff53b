/*
 * Signs a guest in under an id kept for this installation, creating the account on first use.
 * Login passes through three gates in turn: server readiness, a network probe and a configured
 * account service; a failure at any of them ends in the connection-lost dialog. A new account then
 * gets its initial values, a random guest name and a display name, while an existing one has its
 * record checked. Both paths end by opening the menu, and the online connections are opened
 * without waiting for them.
 */
using System.Text;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    public const string GuestNamePrefix = "Guest";

    /// <summary>
    /// Guest sign-in with this installation's id. The splash shows while the server finishes starting, while the
    /// network is probed (off the loop, at most 5 s) and while the account service answers.
    /// </summary>
    public void Login()
    {
        NoteSignInStarted();
        var installationId = InstallationId.GetOrCreate(Game.Preferences);
        FbManager.showLoadingCanvas();
        WhenServerReady(() => InternetConnectivity.Instance.IsConnected(connected =>
        {
            if (!connected)
            {
                ShowConnectionLost();
                return;
            }
            var service = Service();
            if (service is null)
            {
                ShowConnectionLost();
                return;
            }
            service.LoginWithCustomID(installationId, createAccount: true, result =>
            {
                // Set before any record call, because the retries compare this field with the id
                // they started with and stop once it differs.
                PlayFabId = result.PlayFabId;
                Game.Log.Info($"Guest sign-in as {PlayFabId}{(result.NewlyCreated ? " (new account)" : "")}");
                if (result.NewlyCreated)
                {
                    // A local copy, so a later sign-in that changes PlayFabId cannot redirect the
                    // display-name call to another account.
                    var accountId = PlayFabId;
                    // Each write starts from the previous one's success, so getPlayerDataRequest
                    // reads a complete record before opening the menu.
                    setInitNewAccountData(false, _ =>
                        WriteNewAccountRecord(
                            new Dictionary<string, string>
                            {
                                [MyPlayerData.PlayerName] = NewGuestName(),
                                [LoggedTypes.Key] = LoggedTypes.Guest,
                            },
                            _ => WhileBrieflyUnavailable(
                                accountId,
                                "Setting the display name failed",
                                failed => service.UpdateUserTitleDisplayName(accountId, getPlayerDataRequest, failed)),
                            $"Naming the new guest account {accountId} failed"));
                }
                else
                {
                    CheckIfFirstTitleLogin(PlayFabId, false);
                }
                // The next start finds this key and signs in automatically behind the splash.
                RememberLoggedType(LoggedTypes.Guest);
                FbManager.showLoadingCanvas();
                GetPhotonToken();
            }, error =>
            {
                Game.Log.Error($"Guest sign-in failed: {error}");
                ShowConnectionLost();
            });
        }));
    }

    /// <summary>"Guest" and six digits, each drawn from 0 to 8.</summary>
    private string NewGuestName()
    {
        var name = new StringBuilder(GuestNamePrefix, GuestNamePrefix.Length + 6);
        for (var i = 0; i < 6; i++)
        {
            // A draw of 4 gives '4'. Six draws allow 9^6 = 531,441 names, so two guests can share
            // one.
            name.Append((char)('0' + Game.Random.Range(0, 9)));
        }
        return name.ToString();
    }
}
