using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Wheel;

namespace Tamblor.Game.Platform.Wheel;

/// <summary>
/// The wheel over the server's API. A spin changes the stored coins on the server's side, so it goes in the order
/// of the account service's record writes: a balance the game wrote before it is not overwritten after it.
/// </summary>
public sealed class HttpWheelService : IWheelService, IDisposable
{
    private readonly HttpClient http;
    private readonly HttpAccountService accounts;
    private readonly Logger log;

    public HttpWheelService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        this.accounts = accounts;
        this.log = log;
    }

    // In write order too, so the balance it answers holds every change the game sent before it.
    public void GetStatus(Action<WheelStatusResponse> onSuccess, Action<WheelRefusal> onFailure) =>
        Deliver(accounts.InWriteOrder(() => SendAsync(HttpMethod.Get, WheelRoutes.Status, null, WheelJson.Default.WheelStatusResponse)), onSuccess, onFailure);

    public void Spin(bool free, Action<SpinResponse> onSuccess, Action<WheelRefusal> onFailure) =>
        Deliver(accounts.InWriteOrder(() => SendAsync(HttpMethod.Post, WheelRoutes.Spins,
            JsonContent.Create(new SpinRequest(free), WheelJson.Default.SpinRequest), WheelJson.Default.SpinResponse)), onSuccess, onFailure);

    public void Dispose() => http.Dispose();

    private async Task<T> SendAsync<T>(HttpMethod method, string path, HttpContent? content, JsonTypeInfo<T> answer)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = content };
        if (accounts.SessionTicket is { } ticket)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        }
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var code = "";
            var message = await ServerErrorText.ReadAsync(response, error =>
            {
                code = error.Error;
                return error.Message;
            }).ConfigureAwait(false);
            throw new RefusedException(new WheelRefusal(code, message));
        }
        return await response.Content.ReadFromJsonAsync(answer).ConfigureAwait(false)
            ?? throw new RefusedException(new WheelRefusal("", $"The server answered {path} with an empty body."));
    }

    private void Deliver<T>(Task<T> running, Action<T> onSuccess, Action<WheelRefusal> onFailure)
    {
        var context = GameInstance.Require().Context;
        _ = running.ContinueWith(
            done =>
            {
                if (done.IsCompletedSuccessfully)
                {
                    context.Post(_ => onSuccess(done.Result), null);
                    return;
                }
                var failure = done.Exception!.GetBaseException();
                var refusal = failure switch
                {
                    RefusedException refused => refused.Refusal,
                    TaskCanceledException => new WheelRefusal("", "The server did not answer in time."),
                    HttpRequestException or JsonException or NotSupportedException => new WheelRefusal("", "The server could not be reached."),
                    _ => null,
                };
                if (refusal is null)
                {
                    // A fault of ours, not an answer: it surfaces on the loop like any other.
                    context.Post(_ => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure), null);
                    return;
                }
                if (refusal.Error.Length == 0)
                {
                    log.Warning($"Wheel request failed: {failure.Message}");
                }
                context.Post(_ => onFailure(refusal), null);
            },
            TaskScheduler.Default);
    }

    private sealed class RefusedException(WheelRefusal refusal) : Exception(refusal.Message)
    {
        public WheelRefusal Refusal { get; } = refusal;
    }
}
