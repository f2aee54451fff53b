/*
 * Loads adverts and redeems watched-video tokens over HTTP, giving the caller either a typed
 * answer or an AccountServiceError. Both calls send through the one ServerApi and hand their task
 * to LoopCompletion, with Describe to translate exceptions. A refusal is built where the response
 * is read, travels as a ServerRefusedException and is unwrapped unchanged by Describe, which
 * composes errors itself only for other failures.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Platform.Ads;

/// <summary>The advert service over the server's advert API, with the account service's session ticket.</summary>
public sealed class HttpAdService : IAdService, IDisposable
{
    /// <summary>
    /// Gives ServerApi the exceptions for its refusals: a refused response carries a finished
    /// error, while an empty body is a JsonException and so ends in Describe as "BadAnswer".
    /// </summary>
    private static readonly ServerRefusals Refusals = new(
        async response => Refused(Refusal(await response.Content.ReadAsStringAsync().ConfigureAwait(false), (int)response.StatusCode)),
        path => new JsonException($"The advert service answered {path} with an empty body."),
        () => Refused(new AccountServiceError("Sign in first: adverts need a session.", Code: AccountErrors.NotSignedIn)));

    private readonly ServerApi api;
    private readonly Logger log;

    public HttpAdService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        api = new ServerApi(serverAddress, accounts, Refusals, handler);
        this.log = log;
    }

    public void Load(string kind, string unitId, Action<AdCreative> onLoaded, Action<AccountServiceError> onFailure) =>
        LoopCompletion.Start(() => api.SendAsync(HttpMethod.Get, AdRoutes.CreativeFor(kind, unitId), null, AdsJson.Default.AdCreative), onLoaded, onFailure, Describe);

    public void RedeemReward(string viewToken, Action<RedeemRewardResponse> onRedeemed, Action<AccountServiceError> onFailure)
    {
        // The redemption takes its place in the write order here, during the caller's own call;
        // the lambda below only returns the task already made. Inside that lambda, its place would
        // depend on when LoopCompletion runs it.
        var redeeming = api.Accounts.InWriteOrder(() => api.SendAsync(HttpMethod.Post, AdRoutes.Rewards,
            JsonContent.Create(new RedeemRewardRequest(viewToken), AdsJson.Default.RedeemRewardRequest), AdsJson.Default.RedeemRewardResponse));
        LoopCompletion.Start(() => redeeming, onRedeemed, onFailure, Describe);
    }

    public void Dispose() => api.Dispose();

    private static ServerRefusedException<AccountServiceError> Refused(AccountServiceError error) => new(error, error.Message);

    private static AccountServiceError Refusal(string body, int status)
    {
        try
        {
            // A JSON null or an empty message fails this pattern and falls through to the status:
            // a 502 with an HTML page gives "The advert service answered 502." with code "502".
            if (JsonSerializer.Deserialize(body, AccountsJson.Default.ErrorResponse) is { Message.Length: > 0 } error)
            {
                return new AccountServiceError(error.Message, error.Details, error.Error);
            }
        }
        catch (JsonException)
        {
            // Not the server's error shape (a proxy's page, say): the status says enough.
        }
        return new AccountServiceError($"The advert service answered {status}.", Code: status.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private AccountServiceError Describe(Exception ex)
    {
        switch (ex)
        {
            case ServerRefusedException<AccountServiceError> refused:
                return refused.Refusal;
            // HttpClient reports its own timeout as a TaskCanceledException, so that counts as
            // unreachable too.
            case HttpRequestException or TaskCanceledException or TimeoutException:
                return new AccountServiceError($"The advert service cannot be reached: {ex.Message}", Code: "ServiceUnavailable", Unreachable: true);
            case JsonException or NotSupportedException:
                return new AccountServiceError($"The advert service sent an answer that cannot be read: {ex.Message}", Code: "BadAnswer");
            default:
                log.Error($"Advert service call failed unexpectedly: {ex}");
                return new AccountServiceError($"The advert service call failed: {ex.Message}", Code: "ClientError");
        }
    }
}
