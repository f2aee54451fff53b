namespace Tamblor.Game.Platform;

/// <summary>
/// The hosted account service as the game calls it. Completions arrive on the calling instance's loop;
/// exactly one of the two callbacks runs. A successful sign-in keeps the session for the calls after it.
/// </summary>
public interface IAccountService
{
    /// <summary>Signs in with an id bound to this installation, creating the account when asked.</summary>
    void LoginWithCustomID(string customId, bool createAccount, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure);

    void LoginWithEmailAddress(string email, string password, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Creates an e-mail account (no user name) and signs in to it.</summary>
    void RegisterUser(string email, string password, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Signs in with a Facebook access token, creating the account when asked.</summary>
    void LoginWithFacebook(string accessToken, bool createAccount, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Links the signed-in account to the Facebook user of the token; with force, takes it from another account.</summary>
    void LinkFacebookAccount(string accessToken, bool forceLink, Action onSuccess, Action<AccountServiceError> onFailure);

    void UpdateUserTitleDisplayName(string displayName, Action onSuccess, Action<AccountServiceError> onFailure);

    void SendAccountRecoveryEmail(string email, Action onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Reads the public per-player data of account <paramref name="playFabId"/>.</summary>
    void GetUserData(string playFabId, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Writes keys of the signed-in player's data with public visibility; other keys keep their values.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action<UserDataUpdateResult> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>
    /// Changes the signed-in player's coins by <paramref name="amount"/>, in the order of the data writes. The service
    /// applies a change id once: sent again, it only answers the balance.
    /// </summary>
    void ChangeCoins(string changeId, int amount, string reason, Action<CoinChangeAnswer> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>The player's friends: those added by account id in the order added, then Facebook friends who play.</summary>
    void GetFriendsList(Action<IReadOnlyList<FriendEntry>> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Adds a friend one way: the player lists the friend, who may then see the player's online status.</summary>
    void AddFriend(string friendPlayFabId, Action onSuccess, Action<AccountServiceError> onFailure);

    void RemoveFriend(string friendPlayFabId, Action onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>
    /// Blocks an account: its private messages and invitations no longer reach the player and neither sees the other's
    /// status. The blocked player is not told. Blocking an account already blocked succeeds.
    /// </summary>
    void BlockPlayer(string playFabId, Action onSuccess, Action<AccountServiceError> onFailure);

    void UnblockPlayer(string playFabId, Action onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>The accounts the player blocked, the most recently blocked first.</summary>
    void GetBlockedPlayers(Action<IReadOnlyList<BlockedPlayer>> onSuccess, Action<AccountServiceError> onFailure);

    /// <summary>Ends the session on the service; later calls need a new sign-in.</summary>
    void ForgetSession();
}
