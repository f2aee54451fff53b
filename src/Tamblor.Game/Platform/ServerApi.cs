using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Platform;

/// <summary>
/// One service's client for the game server's JSON API: it sends with the signed-in player's session ticket, answers
/// the parsed body or the service's own refusal, and hands outcomes to the loop of the game instance that asked.
/// </summary>
internal sealed class ServerApi : IDisposable
{
    public const string TimedOut = "The server did not answer in time.";
    public const string Unreachable = "The server could not be reached.";

    private readonly HttpClient http;
    private readonly ServerRefusals refusals;

    public ServerApi(Uri serverAddress, HttpAccountService accounts, ServerRefusals refusals, HttpMessageHandler? handler)
    {
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        Accounts = accounts;
        this.refusals = refusals;
    }

    public HttpAccountService Accounts { get; }

    /// <summary>
    /// Delivers the call's outcome on the calling instance's loop: its answer, the refusal, or a refusal worded from
    /// <paramref name="fromText"/> when the server could not be reached or read. Anything else is a fault of ours and
    /// is thrown on the loop.
    /// </summary>
    public static void Deliver<T, TRefusal>(Func<Task<T>> call, Action<T> onSuccess, Action<TRefusal> onFailure,
        Func<string, TRefusal> fromText, Action<Exception, TRefusal> noteFailure)
        where TRefusal : class
    {
        var context = GameInstance.Require().Context;
        _ = call().ContinueWith(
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
                    ServerRefusedException<TRefusal> refused => refused.Refusal,
                    TaskCanceledException => fromText(TimedOut),
                    HttpRequestException or JsonException or NotSupportedException => fromText(Unreachable),
                    _ => default,
                };
                if (refusal is null)
                {
                    // A fault of ours, not an answer: it surfaces on the loop like any other.
                    context.Post(_ => ExceptionDispatchInfo.Throw(failure), null);
                    return;
                }
                noteFailure(failure, refusal);
                context.Post(_ => onFailure(refusal), null);
            },
            TaskScheduler.Default);
    }

    public async Task<T> SendAsync<T>(HttpMethod method, string path, HttpContent? content, JsonTypeInfo<T> answer)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = content };
        if (Accounts.SessionTicket is { } ticket)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        }
        else if (refusals.SignedOut is { } signedOut)
        {
            throw signedOut();
        }
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw await refusals.Refused(response).ConfigureAwait(false);
        }
        return await response.Content.ReadFromJsonAsync(answer).ConfigureAwait(false)
            ?? throw refusals.EmptyAnswer(path);
    }

    public void Dispose() => http.Dispose();
}
