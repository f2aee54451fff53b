using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Platform.Replays;

/// <summary>The kept online matches over the server's API, with the session ticket of the last sign-in.</summary>
public sealed class HttpReplayService : IReplayService, IDisposable
{
    public const string Unreachable = "The server could not be reached.";

    private readonly HttpClient http;
    private readonly HttpAccountService accounts;
    private readonly Logger log;

    public HttpReplayService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        this.accounts = accounts;
        this.log = log;
    }

    public void List(Action<ReplayListResponse> onSuccess, Action<string> onFailure) =>
        Deliver(GetAsync(ReplayRoutes.List, ReplaysJson.Default.ReplayListResponse), onSuccess, onFailure);

    public void Get(string id, Action<ReplayResponse> onSuccess, Action<string> onFailure) =>
        Deliver(GetAsync(ReplayRoutes.Of(id), ReplaysJson.Default.ReplayResponse), onSuccess, onFailure);

    public void Dispose() => http.Dispose();

    private async Task<T> GetAsync<T>(string path, JsonTypeInfo<T> answer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        if (accounts.SessionTicket is { } ticket)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        }
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new RefusedException(await ServerErrorText.ReadAsync(response, error => error.Message).ConfigureAwait(false));
        }
        return await response.Content.ReadFromJsonAsync(answer).ConfigureAwait(false)
            ?? throw new RefusedException($"The server answered {path} with an empty body.");
    }

    private void Deliver<T>(Task<T> running, Action<T> onSuccess, Action<string> onFailure)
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
                var message = failure switch
                {
                    RefusedException refused => refused.Message,
                    TaskCanceledException => "The server did not answer in time.",
                    HttpRequestException or JsonException or NotSupportedException => Unreachable,
                    _ => null,
                };
                if (message is null)
                {
                    // A fault of ours, not an answer: it surfaces on the loop like any other.
                    context.Post(_ => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure), null);
                    return;
                }
                log.Warning($"Replay request failed: {failure.Message}");
                context.Post(_ => onFailure(message), null);
            },
            TaskScheduler.Default);
    }

    private sealed class RefusedException(string message) : Exception(message);
}
