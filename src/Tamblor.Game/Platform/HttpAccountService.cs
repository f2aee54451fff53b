/*
 * Carries sign-in, player data, coins, friends and blocks to the account API and hands each
 * outcome to a success or failure callback through LoopCompletion. A sign-in stores the ticket and
 * account id, and SendAsync puts that ticket on later calls. Calls that change the player's record
 * form a chain through lastWrite: each takes the previous task, leaves its own in its place and
 * waits for the previous one before sending. Data reads wait for the chain's current end but do
 * not join it. Failures travel as exceptions and become an AccountServiceError in Describe.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Platform;

/// <summary>
/// The account service over the server's HTTP account API. The session ticket of the last sign-in travels with
/// every later call. Player-data writes leave one at a time in the order they were made, and a read of a record
/// waits for the writes before it, so a later value is never overtaken by an earlier one.
/// </summary>
public sealed class HttpAccountService : IAccountService, IDisposable
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(20);

    private readonly HttpClient http;
    private readonly Logger log;
    /// <summary>
    /// The ticket and the account id are set in continuations that may run on pool threads and are
    /// read from others; volatile makes a new value visible there.
    /// </summary>
    private volatile string? ticket;
    private volatile string? currentAccountId;
    /// <summary>
    /// The end of the write chain. Its tasks only signal that a write is over, whether it worked or
    /// not, so waiting on one never throws. It is read and replaced without a lock, so the methods
    /// that do this must be called from one thread, the loop.
    /// </summary>
    private Task lastWrite = Task.CompletedTask;

    public HttpAccountService(Uri serverAddress, Logger log, HttpMessageHandler? handler = null)
    {
        this.log = log;
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = RequestTimeout,
        };
    }

    /// <summary>Whether a sign-in has given this service a session.</summary>
    public bool HasSession => ticket is not null;

    /// <summary>The session ticket of the last sign-in, which the realtime connections present; null without a session.</summary>
    public string? SessionTicket => ticket;

    /// <summary>The account of the last sign-in; null without a session.</summary>
    public string? AccountId => currentAccountId;

    public void LoginWithCustomID(string customId, bool createAccount, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure) =>
        SignIn(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(customId, createAccount), AccountsJson.Default.CustomIdLoginRequest, onSuccess, onFailure);

    public void LoginWithEmailAddress(string email, string password, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure) =>
        SignIn(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, password), AccountsJson.Default.EmailLoginRequest, onSuccess, onFailure);

    /// <summary>
    /// Registering also signs in: the answer carries a session that replaces the one held so far.
    /// </summary>
    public void RegisterUser(string email, string password, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure) =>
        SignIn(AccountRoutes.Register, new RegisterRequest(email, password), AccountsJson.Default.RegisterRequest, onSuccess, onFailure);

    public void LoginWithFacebook(string accessToken, bool createAccount, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure) =>
        SignIn(AccountRoutes.LoginWithSocial, new SocialLoginRequest(accessToken, createAccount), AccountsJson.Default.SocialLoginRequest, onSuccess, onFailure);

    /// <summary>
    /// The answer's content is not passed on, but it is still read, so an unreadable body reaches
    /// onFailure.
    /// </summary>
    public void LinkFacebookAccount(string accessToken, bool forceLink, Action onSuccess, Action<AccountServiceError> onFailure) =>
        LoopCompletion.Start(
            () => SendAsync(HttpMethod.Post, AccountRoutes.LinkSocial, new LinkSocialRequest(accessToken, forceLink), AccountsJson.Default.LinkSocialRequest, AccountsJson.Default.LinkSocialResponse),
            _ => onSuccess(),
            onFailure,
            Describe);

    public void UpdateUserTitleDisplayName(string displayName, Action onSuccess, Action<AccountServiceError> onFailure) =>
        LoopCompletion.Start(
            () => SendAsync(HttpMethod.Put, AccountRoutes.DisplayName, new UpdateDisplayNameRequest(displayName), AccountsJson.Default.UpdateDisplayNameRequest, AccountsJson.Default.UpdateDisplayNameResponse),
            _ => onSuccess(),
            onFailure,
            Describe);

    /// <summary>
    /// The answer is expected to have no body, so a success status alone is enough for onSuccess.
    /// </summary>
    public void SendAccountRecoveryEmail(string email, Action onSuccess, Action<AccountServiceError> onFailure) =>
        Send(HttpMethod.Post, AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email), AccountsJson.Default.RecoveryEmailRequest, onSuccess, onFailure);

    public void GetUserData(string playFabId, Action<IReadOnlyDictionary<string, UserDataRecord>> onSuccess, Action<AccountServiceError> onFailure)
    {
        // Taken at the moment of the call: the read waits for writes already made, and writes made
        // afterwards do not hold it up.
        var writesBefore = lastWrite;
        LoopCompletion.Start(
            async () =>
            {
                await writesBefore.ConfigureAwait(false);
                // A get has no body, so the request type is a mere object and both body arguments
                // are null.
                var response = await SendAsync<object, UserDataResponse>(HttpMethod.Get, AccountRoutes.UserData(playFabId), null, null, AccountsJson.Default.UserDataResponse).ConfigureAwait(false);
                // Keys compare by exact characters, so "Coins" and "coins" stay two records.
                return (IReadOnlyDictionary<string, UserDataRecord>)response!.Data.ToDictionary(
                    e => e.Key,
                    e => new UserDataRecord(e.Value.Value, e.Value.LastUpdated.UtcDateTime, ParsePermission(e.Value.Permission)),
                    StringComparer.Ordinal);
            },
            onSuccess,
            onFailure,
            Describe);
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action<UserDataUpdateResult> onSuccess, Action<AccountServiceError> onFailure)
    {
        // The account is fixed when the call is made, so a write waiting in the chain keeps the
        // address of the account it was made for.
        var accountId = currentAccountId;
        if (accountId is null || ticket is null)
        {
            var error = new AccountServiceError("Sign in first: this call needs a valid session ticket.", Code: AccountErrors.NotSignedIn);
            // The refusal is posted rather than called directly, so onFailure does not run inside
            // this method. The chain is left untouched, as nothing will be sent.
            GameInstance.Require().Context.Post(_ => onFailure(error), null);
            return;
        }
        // Taking the old end and putting the new one in place happens before anything is awaited.
        // With writes A, B and C made in turn, B waits for A and C waits for B, however long each
        // request takes.
        var previous = lastWrite;
        // Without asynchronous continuations, SetResult would run the next waiting write inside
        // this one's finally block.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lastWrite = done.Task;
        LoopCompletion.Start(
            async () =>
            {
                try
                {
                    await previous.ConfigureAwait(false);
                    var response = await SendAsync(HttpMethod.Put, AccountRoutes.UserData(accountId), new UpdateUserDataRequest(data), AccountsJson.Default.UpdateUserDataRequest, AccountsJson.Default.UpdateUserDataResponse).ConfigureAwait(false);
                    return new UserDataUpdateResult(response!.KeysWritten);
                }
                finally
                {
                    // Runs on failure too. Otherwise one refused write would hold up every later
                    // write and read for good; its own error still goes to onFailure.
                    done.SetResult();
                }
            },
            onSuccess,
            onFailure,
            Describe);
    }

    public void ChangeCoins(string changeId, int amount, string reason, Action<CoinChangeAnswer> onSuccess, Action<AccountServiceError> onFailure)
    {
        // Coin changes share the chain with the data writes, so a change made after a data write
        // is sent only once that write has ended.
        var change = InWriteOrder(async () =>
        {
            var response = await SendAsync(HttpMethod.Post, AccountRoutes.Coins, new CoinChangeRequest(changeId, amount, reason), AccountsJson.Default.CoinChangeRequest, AccountsJson.Default.CoinChangeResponse).ConfigureAwait(false);
            return new CoinChangeAnswer(response!.Applied, response.Balance);
        });
        // The call took its place in the chain above and is already under way; the delegate only
        // hands over its task to be observed.
        LoopCompletion.Start(() => change, onSuccess, onFailure, Describe);
    }

    public void GetFriendsList(Action<IReadOnlyList<FriendEntry>> onSuccess, Action<AccountServiceError> onFailure) =>
        LoopCompletion.Start(
            async () =>
            {
                // The server's friend records are turned into the game's own type, so callers do
                // not depend on the protocol classes.
                var response = await SendAsync<object, FriendsResponse>(HttpMethod.Get, AccountRoutes.Friends, null, null, AccountsJson.Default.FriendsResponse).ConfigureAwait(false);
                return (IReadOnlyList<FriendEntry>)response!.Friends
                    .Select(f => new FriendEntry(f.AccountId, f.DisplayName, f.IsExplicitFriend, f.SocialId, f.SocialName))
                    .ToList();
            },
            onSuccess,
            onFailure,
            Describe);

    public void AddFriend(string friendPlayFabId, Action onSuccess, Action<AccountServiceError> onFailure) =>
        Send(HttpMethod.Post, AccountRoutes.Friends, new AddFriendRequest(friendPlayFabId), AccountsJson.Default.AddFriendRequest, onSuccess, onFailure);

    public void RemoveFriend(string friendPlayFabId, Action onSuccess, Action<AccountServiceError> onFailure) =>
        Send<object>(HttpMethod.Delete, AccountRoutes.Friend(friendPlayFabId), null, null, onSuccess, onFailure);

    public void BlockPlayer(string playFabId, Action onSuccess, Action<AccountServiceError> onFailure) =>
        Send(HttpMethod.Post, AccountRoutes.Blocked, new BlockRequest(playFabId), AccountsJson.Default.BlockRequest, onSuccess, onFailure);

    public void UnblockPlayer(string playFabId, Action onSuccess, Action<AccountServiceError> onFailure) =>
        Send<object>(HttpMethod.Delete, AccountRoutes.BlockedAccount(playFabId), null, null, onSuccess, onFailure);

    public void GetBlockedPlayers(Action<IReadOnlyList<BlockedPlayer>> onSuccess, Action<AccountServiceError> onFailure) =>
        LoopCompletion.Start(
            async () =>
            {
                var response = await SendAsync<object, BlockedResponse>(HttpMethod.Get, AccountRoutes.Blocked, null, null, AccountsJson.Default.BlockedResponse).ConfigureAwait(false);
                return (IReadOnlyList<BlockedPlayer>)response!.Blocked
                    .Select(b => new BlockedPlayer(b.AccountId, b.DisplayName, b.BlockedAt.UtcDateTime))
                    .ToList();
            },
            onSuccess,
            onFailure,
            Describe);

    /// <summary>
    /// Runs a call that changes the signed-in player's record on the server's side (a purchase consumed) in the
    /// order of the data writes: after those made before it, before those made after. Call on the loop.
    /// </summary>
    public Task<T> InWriteOrder<T>(Func<Task<T>> call)
    {
        // The same hand-over as in UpdateUserData: the place in the chain is taken before this
        // method returns, so the order follows the calls and not the thread pool.
        var previous = lastWrite;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lastWrite = done.Task;
        return Task.Run(async () =>
        {
            try
            {
                // Waits for the earlier write to end, not to succeed; the call goes ahead after a
                // failed one.
                await previous.ConfigureAwait(false);
                return await call().ConfigureAwait(false);
            }
            finally
            {
                // Frees the next in line even when the call throws. The exception stays in the
                // returned task for the caller to handle.
                done.SetResult();
            }
        });
    }

    /// <summary>
    /// Signs out on the device first and then tells the server. HasSession is false as soon as this
    /// returns, whatever the server answers, and a second call without a new sign-in sends nothing.
    /// </summary>
    public void ForgetSession()
    {
        // Kept because the server must be told which session to end, and the field is cleared
        // before the request goes out.
        var old = ticket;
        ticket = null;
        currentAccountId = null;
        if (old is null)
        {
            return;
        }
        var game = GameInstance.Require();
        LoopCompletion.Start(
            async () =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, AccountRoutes.SignOut);
                // The old ticket is set by hand: SendAsync takes its ticket from the field, which
                // is null by now or may belong to a newer sign-in.
                request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, old);
                using var response = await http.SendAsync(request).ConfigureAwait(false);
                // The status is not checked here, so a refusal is logged as information with its
                // number; only a call that throws reaches the warning.
                return response.StatusCode;
            },
            status => game.Log.Info($"Session ended on the account service ({(int)status})."),
            error => game.Log.Warning($"Ending the session on the account service failed: {error}"),
            Describe);
    }

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Common path of the four sign-ins. The session is stored before the success callback is
    /// handed its result, so that callback can make signed calls straight away. A failed sign-in
    /// throws before the two assignments and leaves any earlier session in place.
    /// </summary>
    private void SignIn<TRequest>(string route, TRequest body, JsonTypeInfo<TRequest> requestType, Action<SignInResult> onSuccess, Action<AccountServiceError> onFailure)
        where TRequest : class =>
        LoopCompletion.Start(
            async () =>
            {
                // Sent without a ticket, so a session still held does not travel with the request
                // for a new one.
                var response = await SendAsync(HttpMethod.Post, route, body, requestType, AccountsJson.Default.LoginResponse, anonymous: true).ConfigureAwait(false);
                ticket = response!.SessionTicket;
                currentAccountId = response.AccountId;
                return new SignInResult(response.AccountId, response.NewlyCreated);
            },
            onSuccess,
            onFailure,
            Describe);

    // A call whose success has no body (204).
    private void Send<TRequest>(HttpMethod method, string route, TRequest? body, JsonTypeInfo<TRequest>? requestType, Action onSuccess, Action<AccountServiceError> onFailure)
        where TRequest : class =>
        LoopCompletion.Start(
            async () =>
            {
                // The null response type makes SendAsync return once the status is a success,
                // without reading a body. ErrorResponse only fills the type parameter.
                await SendAsync<TRequest, ErrorResponse>(method, route, body, requestType, responseType: null).ConfigureAwait(false);
                return true;
            },
            _ => onSuccess(),
            onFailure,
            Describe);

    /// <summary>
    /// The common sender for all calls but the sign-out. Anything other than a success status
    /// throws AccountServiceException with the server's error, so callers only handle the good
    /// case. The result is null only when no response type was given, which is why callers that
    /// give one can use it without a check.
    /// </summary>
    private async Task<TResponse?> SendAsync<TRequest, TResponse>(
        HttpMethod method, string route, TRequest? body, JsonTypeInfo<TRequest>? requestType, JsonTypeInfo<TResponse>? responseType, bool anonymous = false)
        where TRequest : class
        where TResponse : class
    {
        // Without its leading slash the route is resolved relative to BaseAddress and keeps any
        // path that address ends in.
        using var request = new HttpRequestMessage(method, route.TrimStart('/'));
        if (body is not null && requestType is not null)
        {
            request.Content = JsonContent.Create(body, requestType);
        }
        // The ticket is read once into a local, so a sign-out on another thread cannot turn it
        // null between the check and the header. Without a ticket the call still goes out, just
        // unsigned.
        if (!anonymous && ticket is { } current)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, current);
        }
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new AccountServiceException(await ReadErrorAsync(response).ConfigureAwait(false));
        }
        if (responseType is null)
        {
            return null;
        }
        // A body holding the JSON literal null deserializes to null; it is turned into a
        // JsonException, which Describe reports as "BadAnswer".
        return await response.Content.ReadFromJsonAsync(responseType).ConfigureAwait(false)
            ?? throw new JsonException($"The account service answered {route} with an empty body.");
    }

    /// <summary>
    /// Builds the error from the server's message, details and code when the body has a message.
    /// Otherwise the status supplies both text and code, so the caller gets a usable error even
    /// from a plain-text or broken answer.
    /// </summary>
    private static async Task<AccountServiceError> ReadErrorAsync(HttpResponseMessage response)
    {
        var status = (int)response.StatusCode;
        try
        {
            var body = await response.Content.ReadFromJsonAsync(AccountsJson.Default.ErrorResponse).ConfigureAwait(false);
            if (body is not null && !string.IsNullOrEmpty(body.Message))
            {
                return new AccountServiceError(body.Message, body.Details, body.Error);
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or HttpRequestException)
        {
            return new AccountServiceError($"The account service answered {status} ({response.ReasonPhrase}) without a readable message: {ex.Message}", Code: StatusCode(response.StatusCode));
        }
        return new AccountServiceError($"The account service answered {status} ({response.ReasonPhrase}).", Code: StatusCode(response.StatusCode));
    }

    /// <summary>
    /// Gives the enum's name, so 404 becomes "NotFound"; a number the enum does not define comes
    /// out as its digits.
    /// </summary>
    private static string StatusCode(HttpStatusCode status) => status.ToString();

    /// <summary>
    /// Turns whatever a call threw into the error that onFailure receives. Only the second case
    /// sets Unreachable, which separates having no connection from being refused by the server.
    /// </summary>
    private AccountServiceError Describe(Exception ex)
    {
        switch (ex)
        {
            case AccountServiceException refused:
                return refused.Error;
            // HttpClient's own timeout arrives as TaskCanceledException, so a call running past
            // RequestTimeout counts as unreachable.
            case HttpRequestException or TaskCanceledException or TimeoutException:
                return new AccountServiceError($"The account service cannot be reached: {ex.Message}", Code: "ServiceUnavailable", Unreachable: true);
            case JsonException or NotSupportedException:
                return new AccountServiceError($"The account service sent an answer that cannot be read: {ex.Message}", Code: "BadAnswer");
            default:
                // Only unforeseen exceptions are logged here, with their stack trace, because the
                // error handed on carries just the message.
                log.Error($"Account service call failed unexpectedly: {ex}");
                return new AccountServiceError($"The account service call failed: {ex.Message}", Code: "ClientError");
        }
    }

    /// <summary>
    /// Only the public marker, in upper or lower case, makes a record public; any other text falls
    /// back to private.
    /// </summary>
    private static UserDataPermission ParsePermission(string permission) =>
        string.Equals(permission, Tamblor.Protocol.Accounts.UserDataRecord.PublicPermission, StringComparison.OrdinalIgnoreCase) ? UserDataPermission.Public : UserDataPermission.Private;

    /// <summary>
    /// Carries a ready-made error from SendAsync out through the awaiting calls to Describe, which
    /// unwraps it unchanged.
    /// </summary>
    private sealed class AccountServiceException(AccountServiceError error) : Exception(error.Message)
    {
        public AccountServiceError Error { get; } = error;
    }
}
