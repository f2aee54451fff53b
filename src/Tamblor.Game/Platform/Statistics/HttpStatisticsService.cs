/*
 * Fetches one account's statistics with a GET through a ServerApi built on the account service,
 * and passes the outcome to one of two callbacks. A refusal is a plain string here, so an error
 * answer, an empty body or another failure reaches the caller as one line of text.
 */
using Tamblor.Engine;
using Tamblor.Protocol.Statistics;

namespace Tamblor.Game.Platform.Statistics;

/// <summary>The statistics over the server's API, with the signed-in player's session ticket.</summary>
public sealed class HttpStatisticsService : IStatisticsService, IDisposable
{
    private static readonly ServerRefusals Refusals = new(
        async response => Refused(await ServerErrorText.ReadAsync(response, error => error.Message).ConfigureAwait(false)),
        _ => Refused("The server sent no statistics."));

    private readonly ServerApi api;
    private readonly Logger log;

    public HttpStatisticsService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        api = new ServerApi(serverAddress, accounts, Refusals, handler);
        this.log = log;
    }

    /// <summary>
    /// The identity lambda turns a failure's text into the refusal type, which is already string;
    /// the last lambda logs the failure with the account id.
    /// </summary>
    public void GetStatistics(string accountId, Action<PlayerStatisticsResponse> onSuccess, Action<string> onFailure) =>
        ServerApi.Deliver(
            () => api.SendAsync(HttpMethod.Get, StatisticsRoutes.For(accountId), null, StatisticsJson.Default.PlayerStatisticsResponse),
            onSuccess, onFailure, text => text,
            (failure, _) => log.Warning($"Statistics of {accountId} not read: {failure.Message}"));

    public void Dispose() => api.Dispose();

    private static ServerRefusedException<string> Refused(string message) => new(message, message);
}
