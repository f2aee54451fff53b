using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Statistics;

namespace Tamblor.Game.Platform.Statistics;

/// <summary>The statistics over the server's API, with the signed-in player's session ticket.</summary>
public sealed class HttpStatisticsService : IStatisticsService, IDisposable
{
    private readonly HttpClient http;
    private readonly HttpAccountService accounts;
    private readonly Logger log;

    public HttpStatisticsService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        this.accounts = accounts;
        this.log = log;
    }

    public void GetStatistics(string accountId, Action<PlayerStatisticsResponse> onSuccess, Action<string> onFailure)
    {
        var context = GameInstance.Require().Context;
        _ = ReadAsync(accountId).ContinueWith(
            done =>
            {
                if (done.IsCompletedSuccessfully)
                {
                    context.Post(_ => onSuccess(done.Result), null);
                    return;
                }
                var failure = done.Exception!.GetBaseException();
                var line = failure switch
                {
                    RefusedException refused => refused.Message,
                    TaskCanceledException => "The server did not answer in time.",
                    HttpRequestException or JsonException or NotSupportedException => "The server could not be reached.",
                    _ => null,
                };
                if (line is null)
                {
                    // A fault of ours, not an answer: it surfaces on the loop like any other.
                    context.Post(_ => System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure), null);
                    return;
                }
                log.Warning($"Statistics of {accountId} not read: {failure.Message}");
                context.Post(_ => onFailure(line), null);
            },
            TaskScheduler.Default);
    }

    public void Dispose() => http.Dispose();

    private async Task<PlayerStatisticsResponse> ReadAsync(string accountId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, StatisticsRoutes.For(accountId).TrimStart('/'));
        if (accounts.SessionTicket is { } ticket)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        }
        using var response = await http.SendAsync(request).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new RefusedException(await ServerErrorText.ReadAsync(response, error => error.Message).ConfigureAwait(false));
        }
        return await response.Content.ReadFromJsonAsync(StatisticsJson.Default.PlayerStatisticsResponse).ConfigureAwait(false)
            ?? throw new RefusedException("The server sent no statistics.");
    }

    private sealed class RefusedException(string message) : Exception(message);
}
