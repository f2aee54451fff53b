/*
 * Uses the current Facebook access token either to sign in to the account service or to link the
 * account already signed in. Both paths need the service and the token before they start, and a
 * missing one or a refused request ends in ShowConnectionLost. Sign-in splits on NewlyCreated: a
 * new account has its record written step by step, while an existing one keeps its stored name.
 * Linking stays on the same account, updates its record, requests the reward and refreshes the
 * menu elements.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    /// <summary>Account-service sign-in with the current Facebook token, creating the account on first use.</summary>
    public void LoginWithFacebook()
    {
        NoteSignInStarted();
        var service = Service();
        var token = FacebookClients.Current?.CurrentAccessToken;
        // The token is also null when there is no Facebook client, so this one test covers a
        // missing client and a missing login.
        if (service is null || token is null)
        {
            Game.Log.Error("Facebook sign-in needs an account service and a Facebook access token.");
            ShowConnectionLost();
            return;
        }
        service.LoginWithFacebook(token.TokenString, createAccount: true, result =>
        {
            PlayFabId = result.PlayFabId;
            Game.Log.Info($"Facebook sign-in as {PlayFabId}{(result.NewlyCreated ? " (new account)" : "")}");
            var manager = GameManager.Instance;
            if (result.NewlyCreated)
            {
                // The callbacks fix the order: starting values, then the Facebook values, then the
                // read. Requesting the data earlier could return a record without the name or
                // sign-in kind.
                setInitNewAccountData(true, _ =>
                    WriteNewAccountRecord(
                        new Dictionary<string, string>
                        {
                            [MyPlayerData.AvatarIndexKey] = MyPlayerData.FacebookAvatarValue,
                            [LoggedTypes.Key] = LoggedTypes.Facebook,
                            [LoggedTypes.FacebookIdKey] = token.UserId,
                            [MyPlayerData.PlayerName] = manager.nameMy,
                            [LoggedTypes.AvatarUrlKey] = manager.avatarMyUrl,
                        },
                        _ => getPlayerDataRequest(),
                        $"Writing the Facebook values of the new account {PlayFabId} failed"));
            }
            else
            {
                CheckIfFirstTitleLogin(PlayFabId, true);
            }
            service.UpdateUserTitleDisplayName(PlayFabId, () => { }, error => Game.Log.Error($"Setting the display name failed: {error}"));
            // A new account is left out because the chain above is still writing its name; a read
            // here could run before that write and find none.
            if (!result.NewlyCreated)
            {
                // Copied so that the error text names the account that was asked for, even if
                // PlayFabId has changed by the time the answer comes.
                var accountId = PlayFabId;
                service.GetUserData(accountId, map =>
                {
                    // A stored name wins over the one held locally. The avatar is written only
                    // when the name is missing, so a named account with AvatarIndex "3" keeps that
                    // choice.
                    if (map.TryGetValue(MyPlayerData.PlayerName, out var name))
                    {
                        manager.nameMy = name.Value;
                    }
                    else
                    {
                        Record.UpdateUserData(new Dictionary<string, string>
                        {
                            [MyPlayerData.PlayerName] = manager.nameMy,
                            [MyPlayerData.AvatarIndexKey] = MyPlayerData.FacebookAvatarValue,
                        });
                    }
                }, error => Game.Log.Error($"Reading the player name of {accountId} failed: {error}"));
            }
            // Doesn't wait for the callbacks of the data requests above, so the name may still
            // change after this call.
            GetPhotonToken();
        }, error =>
        {
            Game.Log.Error($"Facebook sign-in failed: {error}");
            ShowConnectionLost();
        });
    }

    /// <summary>Links the signed-in guest account to the Facebook login just made, for the linking reward.</summary>
    public void LinkFacebookAccount()
    {
        var service = Service();
        var token = FacebookClients.Current?.CurrentAccessToken;
        if (service is null || token is null)
        {
            Game.Log.Error("Linking needs an account service and a Facebook access token.");
            // Both failure exits make this call before showing the dialog; a further failure exit
            // would need it too.
            FbManager.RestoreLoggedTypeAfterFailedLink();
            ShowConnectionLost();
            return;
        }
        service.LinkFacebookAccount(token.TokenString, forceLink: true, () =>
        {
            var manager = GameManager.Instance;
            Game.Log.Info($"Account {PlayFabId} linked to Facebook user {token.UserId}");
            // Unlike sign-in, linking replaces the stored name with the current nameMy. Coins and
            // game counts are not in the map, so this write leaves the guest's progress alone.
            Record.UpdateUserData(new Dictionary<string, string>
            {
                [LoggedTypes.Key] = LoggedTypes.Facebook,
                [LoggedTypes.FacebookIdKey] = token.UserId,
                [LoggedTypes.AvatarUrlKey] = manager.avatarMyUrl,
                [MyPlayerData.PlayerName] = manager.nameMy,
                [MyPlayerData.AvatarIndexKey] = MyPlayerData.FacebookAvatarValue,
            });
            // Requested only in the success callback, so a refused link earns nothing.
            addCoinsRequest(StaticStrings.CoinsForLinkToFacebook, CoinReasons.Link);
            // The picture changes only if the menu element exists and the Facebook picture has
            // been loaded; otherwise the menu keeps what it shows, although the record already
            // selects "fb".
            if (manager.playerAvatar?.GetComponent<Image>() is { } avatar && manager.facebookAvatar is not null)
            {
                avatar.Texture = manager.facebookAvatar;
                avatar.Shape = ShapeKind.Texture;
            avatar.Color = Color.White;
            }
            if (manager.playerName?.GetComponent<Text>() is { } name)
            {
                name.Content = manager.nameMy;
            }
            manager.FacebookLinkButton?.SetActive(false);
        }, error =>
        {
            Game.Log.Error($"Linking to Facebook failed: {error}");
            FbManager.RestoreLoggedTypeAfterFailedLink();
            ShowConnectionLost();
        });
    }
}
