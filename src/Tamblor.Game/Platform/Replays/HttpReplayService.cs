/*
 * Fetches the list of replays or a single replay from the server and reports the outcome through
 * callbacks. List and Get only choose a route and a JSON type; Deliver sends the GET through
 * ServerApi, and Refusals turns error answers into exceptions that carry the text onFailure
 * receives.
 */
using System.Text.Json.Serialization.Metadata;
using Tamblor.Engine;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Platform.Replays;

/// <summary>The kept online matches over the server's API, with the session ticket of the last sign-in.</summary>
public sealed class HttpReplayService : IReplayService, IDisposable
{
    public const string Unreachable = ServerApi.Unreachable;

    /// <summary>
    /// SignedOut is left unset, so ServerApi sends the request without a ticket when there is none
    /// instead of failing it locally.
    /// </summary>
    private static readonly ServerRefusals Refusals = new(
        async response => Refused(await ServerErrorText.ReadAsync(response, error => error.Message).ConfigureAwait(false)),
        path => Refused($"The server answered {path} with an empty body."));

    private readonly ServerApi api;
    private readonly Logger log;

    public HttpReplayService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        api = new ServerApi(serverAddress, accounts, Refusals, handler);
        this.log = log;
    }

    public void List(Action<ReplayListResponse> onSuccess, Action<string> onFailure) =>
        Deliver(ReplayRoutes.List, ReplaysJson.Default.ReplayListResponse, onSuccess, onFailure);

    public void Get(string id, Action<ReplayResponse> onSuccess, Action<string> onFailure) =>
        Deliver(ReplayRoutes.Of(id), ReplaysJson.Default.ReplayResponse, onSuccess, onFailure);

    public void Dispose() => api.Dispose();

    /// <summary>
    /// The message is passed twice: as the refusal handed to onFailure and as the exception text
    /// that Deliver logs.
    /// </summary>
    private static ServerRefusedException<string> Refused(string message) => new(message, message);

    /// <summary>
    /// Must be called inside a game instance, because ServerApi.Deliver takes the loop to answer on
    /// from it.
    /// </summary>
    private void Deliver<T>(string path, JsonTypeInfo<T> answer, Action<T> onSuccess, Action<string> onFailure) =>
        ServerApi.Deliver(() => api.SendAsync(HttpMethod.Get, path, null, answer), onSuccess, onFailure, text => text,
            (failure, _) => log.Warning($"Replay request failed: {failure.Message}"));
}
