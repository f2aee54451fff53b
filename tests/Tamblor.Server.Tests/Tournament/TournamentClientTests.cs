/*
 * Drives the game's HttpTournamentBackend inside a headless game host, against a live test server,
 * a port where nothing listens, and a handler that withholds the reply. Requests are sent inside
 * host.Run, and their callbacks are awaited through host.RunUntil, which gives up after 20
 * seconds. Between them the tests check the stored effects of the requests, the thread the
 * callbacks run on, the values delivered when no reply comes, and whether a late reply still
 * reaches a player whose session has changed. The server is shared through the class fixture, so
 * tests use new guests and, where entries are counted, a new tournament.
 */
using System.Net;
using System.Net.Sockets;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Platform;
using Tamblor.Game.Tournament;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Tournament;
using Tamblor.Server.Tests.Hosting;
using static Tamblor.Server.Tests.Tournament.Tournaments;

namespace Tamblor.Server.Tests.Tournament;

/// <summary>The game's tournament client in a headless game instance, against the real server.</summary>
public sealed class TournamentClientTests(GuardedServer fixture) : IClassFixture<GuardedServer>, IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { RealTime = true });

    [Fact]
    public async Task Every_request_reaches_the_server_with_the_players_ticket_and_answers_on_the_loop()
    {
        var server = fixture.Server;
        // The listing is later expected to hold a single entry at rank 1, which needs a tournament
        // no other test has entered.
        await StartNewAsync(server);
        var player = await server.GuestAsync();
        await WriteRecordAsync(server, player, new() { ["Coins"] = "500" });
        var backend = Backend(server.BaseAddress, player);
        var loopThread = host.Run(() => Environment.CurrentManagedThreadId);
        var threads = new List<int>();
        // Turns a callback request into a plain call: it sends on the loop, lets the loop run
        // until the callback fires, then returns its value. The separate done flag is needed
        // because null can be a valid reply, so reply alone could not tell "answered null" from
        // "not answered yet".
        T Ask<T>(Action<ITournamentBackend, Action<T>> send) where T : class?
        {
            T? reply = null;
            var done = false;
            host.Run(() => send(backend, r =>
            {
                threads.Add(Environment.CurrentManagedThreadId);
                (reply, done) = (r, true);
            }));
            Assert.True(host.RunUntil(() => done, 20));
            return reply!;
        }
        // The plus, space, ampersand and equals sign would change or split a query string if left
        // unescaped, and the tail would read as a second playid. The stored order must hold this
        // text whole.
        const string phone = "+91 98765 & playid=0000";

        Assert.Equal("OK", Ask<string>((b, r) => b.EnterLeaderboard("Asha Rao", "avatar_3", r)));
        var listing = TournamentReplies.ReadLeaderboard(Ask<string?>((b, r) => b.GetLeaderboard(r))!)!;
        var payoutReply = Ask<string>((b, r) => b.RequestPayout(150, phone, r));
        Assert.True(TournamentReplies.IsPayoutAccepted(payoutReply), payoutReply);
        Assert.Equal("OK", Ask<string>((b, r) => b.SetPayoutTime("13:05:00 12/24/2026", r)));
        Assert.Equal("13:05:00 12/24/2026", Ask<string>((b, r) => b.GetPayoutTime(r)));
        Assert.Equal(TournamentRoutes.Error, Ask<string>((b, r) => b.CheckReward(r)));

        var entry = Assert.Single(listing);
        Assert.Equal((player.AccountId, "Asha Rao", "0", "avatar_3", "1"), (entry.email, entry.name, entry.score, entry.profile, entry.rank));
        Assert.Equal(phone, Assert.Single(await OrdersAsync(server, player)).Phone);
        // The accepted payout of 150 is taken from the 500 coins written above, which leaves 350.
        Assert.Equal("350", await RecordValueAsync(server, player, "Coins"));
        Assert.All(threads, t => Assert.Equal(loopThread, t));
        // Phone digits and payout time were both sent in requests, and neither may turn up in a
        // log message.
        Assert.DoesNotContain(fixture.Log.Lines, l => l.Message.Contains("98765", StringComparison.Ordinal) || l.Message.Contains("13:05:00", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_that_gets_no_reply_answers_the_empty_text_and_the_listing_null()
    {
        var login = new LoginResponse("0123456789ABCDEF", "ticket", DateTimeOffset.UtcNow.AddHours(1), false);
        var backend = Backend(new Uri($"http://127.0.0.1:{ClosedPort()}"), login);
        // The listing starts as "unset" because null is its expected answer; starting from null
        // would prove nothing. The listed flag then tells when the callback has run.
        string? entered = null, payout = null, listing = "unset";
        var listed = false;

        host.Run(() =>
        {
            backend.EnterLeaderboard("Asha Rao", "avatar_3", r => entered = r);
            backend.RequestPayout(100, "9876543210", r => payout = r);
            backend.GetLeaderboard(r => (listing, listed) = (r, true));
        });

        Assert.True(host.RunUntil(() => entered is not null && payout is not null && listed, 20));
        Assert.Equal(("", ""), (entered, payout));
        Assert.Null(listing);
        Assert.False(TournamentReplies.IsPayoutAccepted(payout!));
    }

    [Theory]
    [InlineData("signed out", false)]
    [InlineData("another account signed in", false)]
    [InlineData("still signed in", true)]
    public async Task A_reply_is_delivered_only_while_the_account_that_asked_is_signed_in(string meanwhile, bool delivered)
    {
        var server = fixture.Server;
        var player = await server.GuestAsync();
        var other = await server.GuestAsync();
        var session = new TournamentSession(player.AccountId, player.SessionTicket);
        using var held = new HeldReplies();
        // The lambda reads the session variable each time it is called, so assigning it later
        // changes who the backend sees as signed in.
        var backend = new HttpTournamentBackend(server.BaseAddress, () => session, host.Game.Log, held);
        string? reply = null;

        host.Run(() => backend.GetPayoutTime(r => reply = r));
        // Switching accounts only after the server has answered ensures that the request went out
        // under the first account.
        await held.Arrived.Task.WaitAsync(TimeSpan.FromSeconds(20));
        host.Run(() => session = meanwhile switch
        {
            "signed out" => null,
            "another account signed in" => new TournamentSession(other.AccountId, other.SessionTicket),
            _ => session,
        });
        held.Release.SetResult();

        // A reply or a log line containing "dropped" ends the wait, so the cases that expect no
        // delivery need not run out the 20 seconds.
        Assert.True(host.RunUntil(() => reply is not null || host.LogLines.Any(l => l.Message.Contains("dropped", StringComparison.Ordinal)), 20));
        Assert.Equal(delivered, reply is not null);
        Assert.Equal(delivered ? TournamentRoutes.Error : null, reply);
    }

    public void Dispose() => host.Dispose();

    // Keeps the server's answer back until the test lets it through, as a slow network would.
    private sealed class HeldReplies() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Asynchronous continuations keep the code waiting on a source from running inside the
        /// call that completes it.
        /// </summary>
        public TaskCompletionSource Arrived { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Release { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            Arrived.TrySetResult();
            await Release.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            return response;
        }
    }

    private HttpTournamentBackend Backend(Uri address, LoginResponse player) =>
        new(address, () => new TournamentSession(player.AccountId, player.SessionTicket), host.Game.Log);

    private static int ClosedPort()
    {
        // Port 0 makes the system choose a free port. Disposing the listener on return closes it
        // again, so a connection to that port finds no listener.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
