using System.Globalization;
using System.Net.Http.Headers;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Tournament;

namespace Tamblor.Game.Platform;

/// <summary>
/// The tournament backend over HTTP: URL-encoded form posts with their fields in the backend's order, and gets
/// whose query values are percent-encoded. The session ticket travels in Authorization as with the account service.
/// Query values are never logged: the payout's carries the player's phone number.
/// </summary>
public sealed class HttpTournamentBackend : ITournamentBackend, IDisposable
{
    private readonly HttpClient http;
    private readonly Func<TournamentSession?> session;
    private readonly Logger log;

    /// <param name="baseAddress">Scheme and host of the backend; the paths are appended to it.</param>
    /// <param name="session">The signed-in account and its ticket, or null before sign-in.</param>
    public HttpTournamentBackend(Uri baseAddress, Func<TournamentSession?> session, Logger log, HttpMessageHandler? handler = null)
    {
        this.session = session;
        this.log = log;
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = new Uri(baseAddress.GetLeftPart(UriPartial.Authority)),
        };
    }

    public void EnterLeaderboard(string name, string picture, Action<string> onReply) =>
        Post(TournamentRoutes.Enter, account =>
        [
            new(TournamentRoutes.EnterAccountField, account),
            new(TournamentRoutes.EnterNameField, name),
            new(TournamentRoutes.EnterPictureField, picture),
        ], onReply);

    public void CheckReward(Action<string> onReply) =>
        Post(TournamentRoutes.Reward, account => [new(TournamentRoutes.AccountField, account)], onReply);

    public void GetPayoutTime(Action<string> onReply) =>
        Post(TournamentRoutes.PayoutTimeGet, account => [new(TournamentRoutes.AccountField, account)], onReply);

    public void SetPayoutTime(string time, Action<string> onReply) =>
        Post(TournamentRoutes.PayoutTimeSet, account =>
        [
            new(TournamentRoutes.AccountField, account),
            new(TournamentRoutes.TimeField, time),
        ], onReply);

    public void RequestPayout(int amount, string phone, Action<string> onReply) =>
        Send(TournamentRoutes.Payout, account => new HttpRequestMessage(HttpMethod.Get,
            TournamentRoutes.Payout
            + "?" + TournamentRoutes.AmountKey + "=" + amount.ToString(CultureInfo.InvariantCulture)
            + "&" + TournamentRoutes.PayoutAccountKey + "=" + Uri.EscapeDataString(account)
            + "&" + TournamentRoutes.PhoneKey + "=" + Uri.EscapeDataString(phone)),
            reply => onReply(reply ?? ""));

    public void GetLeaderboard(Action<string?> onReply) =>
        Send(TournamentRoutes.Leaderboard, _ => new HttpRequestMessage(HttpMethod.Get, TournamentRoutes.Leaderboard), onReply);

    public void Dispose() => http.Dispose();

    private void Post(string path, Func<string, KeyValuePair<string, string>[]> fields, Action<string> onReply) =>
        Send(path, account => new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields(account)) },
            reply => onReply(reply ?? ""));

    private void Send(string path, Func<string, HttpRequestMessage> build, Action<string?> onReply)
    {
        var context = GameInstance.Require().Context;
        if (session() is not { } current)
        {
            log.Warning($"Tournament request {path} not sent: not signed in");
            context.Post(_ => onReply(null), null);
            return;
        }
        var request = build(current.AccountId);
        request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, current.Ticket);
        _ = Task.Run(async () =>
        {
            var reply = await ReplyAsync(path, request).ConfigureAwait(false);
            context.Post(_ => Deliver(path, current.AccountId, reply, onReply), null);
        });
    }

    // A reply about an account that is no longer signed in (signed out, or another took its place while the
    // request was out) would write that account's coins, times or choices into the next one's device state.
    private void Deliver(string path, string askedFor, string? reply, Action<string?> onReply)
    {
        if (session()?.AccountId != askedFor)
        {
            log.Info($"Tournament reply to {path} dropped: the account that asked is no longer signed in");
            return;
        }
        onReply(reply);
    }

    private async Task<string?> ReplyAsync(string path, HttpRequestMessage request)
    {
        using (request)
        {
            try
            {
                using var response = await http.SendAsync(request).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    log.Warning($"Tournament request {path} refused: {(int)response.StatusCode}");
                    return null;
                }
                return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                log.Warning($"Tournament request {path} failed: {ex.Message}");
                return null;
            }
        }
    }
}

/// <summary>The signed-in account the tournament requests speak for, and its session ticket.</summary>
public sealed record TournamentSession(string AccountId, string Ticket);
