using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Platform.Ads;

/// <summary>The advert service over the server's advert API, with the account service's session ticket.</summary>
public sealed class HttpAdService : IAdService, IDisposable
{
    private readonly HttpClient http;
    private readonly HttpAccountService accounts;
    private readonly Logger log;

    public HttpAdService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        this.accounts = accounts;
        this.log = log;
    }

    public void Load(string kind, string unitId, Action<AdCreative> onLoaded, Action<AccountServiceError> onFailure) =>
        LoopCompletion.Start(() => SendAsync(HttpMethod.Get, AdRoutes.CreativeFor(kind, unitId), null, AdsJson.Default.AdCreative), onLoaded, onFailure, Describe);

    public void RedeemReward(string viewToken, Action<RedeemRewardResponse> onRedeemed, Action<AccountServiceError> onFailure)
    {
        var redeeming = accounts.InWriteOrder(() => SendAsync(HttpMethod.Post, AdRoutes.Rewards,
            JsonContent.Create(new RedeemRewardRequest(viewToken), AdsJson.Default.RedeemRewardRequest), AdsJson.Default.RedeemRewardResponse));
        LoopCompletion.Start(() => redeeming, onRedeemed, onFailure, Describe);
    }

    public void Dispose() => http.Dispose();

    private async Task<T> SendAsync<T>(HttpMethod method, string path, HttpContent? content, JsonTypeInfo<T> answer)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = content };
        if (accounts.SessionTicket is not { } ticket)
        {
            throw new RefusedException(new AccountServiceError("Sign in first: adverts need a session.", Code: AccountErrors.NotSignedIn));
        }
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            throw new RefusedException(Refusal(text, (int)response.StatusCode));
        }
        return await response.Content.ReadFromJsonAsync(answer).ConfigureAwait(false)
            ?? throw new JsonException($"The advert service answered {path} with an empty body.");
    }

    private static AccountServiceError Refusal(string body, int status)
    {
        try
        {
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
            case RefusedException refused:
                return refused.Error;
            case HttpRequestException or TaskCanceledException or TimeoutException:
                return new AccountServiceError($"The advert service cannot be reached: {ex.Message}", Code: "ServiceUnavailable", Unreachable: true);
            case JsonException or NotSupportedException:
                return new AccountServiceError($"The advert service sent an answer that cannot be read: {ex.Message}", Code: "BadAnswer");
            default:
                log.Error($"Advert service call failed unexpectedly: {ex}");
                return new AccountServiceError($"The advert service call failed: {ex.Message}", Code: "ClientError");
        }
    }

    private sealed class RefusedException(AccountServiceError error) : Exception(error.Message)
    {
        public AccountServiceError Error { get; } = error;
    }
}
