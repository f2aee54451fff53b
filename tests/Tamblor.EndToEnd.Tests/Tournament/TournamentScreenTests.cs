/*
 * Drives the tournament screens through taps and typed text, then compares what they show with
 * what the server itself answers. The tests share one server and one running tournament, which
 * RunningTournamentAsync creates on first use, so entries made by one test are visible to the
 * others. Every test signs in its own new account, which keeps balances and payout times apart.
 * Helpers at the end reach the screen's components or go straight to the server, past the game's
 * own copy of the data.
 */
using System.Text.Json;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Tournament;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Tournament;

namespace Tamblor.EndToEnd.Tests.Tournament;

/// <summary>
/// The tournament screens in a headless game against the real server: a tournament of twenty simulated players
/// filled by the operator's command, a guest joining it, its leaderboard, and payouts accepted and refused.
/// </summary>
public sealed class TournamentScreenTests(TournamentServerFixture servers) : IClassFixture<TournamentServerFixture>
{
    public const string Screen = "MenuCanvas/TournamentScreen";
    public const string Entry = "MenuCanvas/MenuEntries/TournamentsEntry";
    private const string Board = Screen + "/LeaderboardPanel";
    private const string PayoutCard = Screen + "/PayoutPanel/Card";
    private const int GuestCoins = 5000;

    [Fact]
    public async Task A_guest_joins_a_tournament_of_twenty_and_sees_the_standings_the_server_ranks()
    {
        var server = await RunningTournamentAsync();
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        client.Tap(Entry);
        client.WaitUntil(() => client.IsShown(Screen + "/Body/Hero/Join"), "the tournament screen");

        client.Tap(Screen + "/Body/Hero/Join");
        client.WaitUntil(() => client.Label(Screen + "/Body/Hero/Status").StartsWith("You are in", StringComparison.Ordinal), "the entry's answer");

        client.Tap(Screen + "/Body/Tiles/LeaderboardTile");
        // Only ranks from 4 down appear in this list; the first three have fields of their own on
        // the podium.
        client.WaitUntil(() => Leadership(client).leader.Count > 0, "the leaderboard rows");
        // The reply is fetched separately with the guest's ticket, giving an independent list to
        // hold the screen against. The upper bound of 22 below allows for the Facebook test, which
        // joins the same tournament.
        var listing = TournamentReplies.ReadLeaderboard(await ListingAsync(server, client))!;
        // Twenty simulated players and whoever joined, this guest among them.
        Assert.InRange(listing.Length, 21, 22);
        // Everything is read in a single Run, so podium, rows and pictures describe the same
        // moment.
        var shown = client.Run(() =>
        {
            var board = Leadership(client);
            return (Podium: new[] { board.Name1!.Content, board.Name2!.Content, board.Name3!.Content },
                Scores: new[] { board.Score1!.Content, board.Score2!.Content, board.Score3!.Content },
                Rows: board.leader.Select(r => (r.rankText!.Content, r.nameText!.Content, r.scoreText!.Content)).ToArray(),
                Pictured: board.leader.Count(r => r.picture!.Texture is { } t && StaticPictures().Contains(t)));
        });
        Assert.Equal(listing.Take(3).Select(q => q.name), shown.Podium);
        Assert.Equal(listing.Take(3).Select(q => q.score), shown.Scores);
        // With 21 entries this compares 18 rows, in order, by rank, name and score.
        Assert.Equal(listing.Skip(3).Select(q => (q.rank, q.name, q.score)), shown.Rows);
        Assert.Contains(listing, q => q.email == client.PlayFabId && q.score == "0");
        // Built-in avatars show their pictures; names the game has no picture for keep the silhouette.
        Assert.Equal(listing.Skip(3).Count(q => IsBuiltIn(q.profile)), shown.Pictured);
        // At least 18 rows exist, so a count from 1 to 17 proves that both kinds occur: some rows
        // with a built-in picture and at least one without.
        Assert.InRange(shown.Pictured, 1, 17);

        client.Tap(Board + "/Card/Close");
        client.WaitUntil(() => !client.IsShown(Board), "the leaderboard closed");
        // Closing empties the rows, so after a reopening a filled list can only come from the new
        // opening.
        Assert.Empty(client.Run(() => Leadership(client).leader));
    }

    /// <summary>
    /// The first half needs the server for the listing and the picture; the second half swaps in a
    /// backend that cannot answer, so the standings have to come from the last successful listing.
    /// </summary>
    [Fact]
    public async Task A_Facebook_players_picture_comes_from_the_server_and_a_failed_listing_shows_the_last_standings()
    {
        var server = await RunningTournamentAsync();
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.FacebookButton);
        // The random part of the login gives each run a new account, so no earlier entry or
        // balance is found.
        client.FacebookDialogLogin($"cup{Guid.NewGuid():N}@example.com", "social123", "Farah Cup");
        client.WaitForMenu(r => r.GetPlayerName() == "Farah Cup", "the Facebook account's menu");
        // The address arrives after the menu does, and it is compared with the listing further
        // down.
        client.WaitUntil(() => GameManager.Instance.avatarMyUrl.Length > 0, "the Facebook picture's address");
        client.Tap(Entry);
        client.Tap(Screen + "/Body/Hero/Join");
        client.WaitUntil(() => client.Label(Screen + "/Body/Hero/Status").StartsWith("You are in", StringComparison.Ordinal), "the entry's answer");

        client.Tap(Screen + "/Body/Tiles/LeaderboardTile");
        client.WaitUntil(() => Leadership(client).leader.Count > 0, "the leaderboard rows");
        var listing = TournamentReplies.ReadLeaderboard(await ListingAsync(server, client))!;
        // A zero-based place in the listing, not a rank. It decides below where the player's
        // picture is found.
        var mine = Array.FindIndex(listing, q => q.email == client.PlayFabId);
        Assert.Equal(client.Run(() => GameManager.Instance.avatarMyUrl), listing[mine].profile);
        // Places 0 to 2 are the podium images, and later ones are rows shifted by three: place 5
        // is leader[2]. The component is looked up again at each call, so the wait below sees the
        // current texture.
        Tamblor.Engine.UI.Image Picture() => client.Run(() =>
        {
            var board = Leadership(client);
            return mine < 3 ? new[] { board.img1!, board.img2!, board.img3! }[mine] : board.leader[mine - 3].picture!;
        });
        // The row template still carries the silhouette, which serves as the mark of a picture not
        // yet loaded.
        var silhouette = client.Run(() => Leadership(client).row!.picture!.Texture);
        client.WaitUntil(() => Picture().Texture != silhouette, "the Facebook picture in the leaderboard");
        // Differing from the silhouette is not enough, since a built-in avatar would differ too.
        Assert.DoesNotContain(Picture().Texture!, client.Run(StaticPictures));

        client.Tap(Board + "/Card/Close");
        var rows = listing.Length - 3;
        // Replaced only after one listing has succeeded, because the fallback needs a previous
        // result. The account and ticket stay the same, so the address alone makes the request
        // fail.
        client.Run(() => TournamentBackends.Current = new HttpTournamentBackend(new Uri("http://127.0.0.1:9"),
            () => new TournamentSession(client.PlayFabId, ServerRecords.Ticket(client)), client.Game.Log));
        client.Tap(Screen + "/Body/Tiles/LeaderboardTile");
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Message == "Leaderboard listing failed; showing the last one received"), "the failed listing");
        // The listing fetched earlier is the measure here; the board was closed in between, so its
        // rows had to be filled again.
        Assert.Equal(listing.Take(3).Select(q => q.name), client.Run(() => new[] { Leadership(client).Name1!.Content, Leadership(client).Name2!.Content, Leadership(client).Name3!.Content }));
        Assert.Equal(listing.Skip(3).Select(q => q.name), client.Run(() => Leadership(client).leader.Select(r => r.nameText!.Content).ToArray()));
        Assert.Equal(rows, client.Run(() => Leadership(client).leader.Count));
    }

    /// <summary>
    /// Walks through the outcomes of a payout in an order where each one prepares the next: amount
    /// refused, paid, too soon, refused by the server, and refused by the game. Both the game's
    /// balance and the stored one are followed, because they are made to differ on purpose.
    /// </summary>
    [Fact]
    public async Task A_payout_is_debited_once_by_the_server_and_refusals_keep_the_coins()
    {
        var server = await RunningTournamentAsync();
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        client.Tap(Entry);
        // The screens read the backend's last payout time first; a new account has none.
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Message == "Last payout time from the tournament: error"), "the payout time read");

        foreach (var amount in new[] { "9", "201" })
        {
            // Even a refused amount stores a time, as the last check of this loop shows. Without
            // deleting it, the second amount would meet the waiting period instead of the amount
            // rule.
            client.Run(() => client.Game.Preferences.DeleteKey(Payout.DateKey));
            OpenPayout(client);
            Fill(client, "98765 43210", amount);
            client.Tap(PayoutCard + "/Send");
            client.WaitUntil(() => !client.IsShown(PayoutCard), "the panel closed for amount " + amount);
            Assert.Equal(Payout.AmountText, client.Label(Screen + "/Body/Notice"));
            Assert.NotEqual("", client.Preference(Payout.DateKey));
        }
        // Read from the server, so a debit the game failed to show would be noticed.
        Assert.Equal(GuestCoins, await StoredCoinsAsync(server, client));

        client.Run(() => client.Game.Preferences.DeleteKey(Payout.DateKey));
        OpenPayout(client);
        // The number contains '+', spaces and '&', which have meanings of their own in URL-encoded
        // text; the payout must be accepted with them.
        Fill(client, "+91 98765 & 43210", "150");
        client.Tap(PayoutCard + "/Send");
        // Both conditions are needed: the log line proves that an answer came, and the closed
        // panel that the game acted on it.
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Message.StartsWith("Payout reply for 150 coins", StringComparison.Ordinal)) && !client.IsShown(PayoutCard), "the accepted payout");
        // 5,000 - 150 = 4,850, first in the game's copy and then in the store.
        client.WaitUntil(() => client.Record.GetCoins() == GuestCoins - 150, "the balance after the payout");
        Assert.Equal(GuestCoins - 150, await StoredCoinsAsync(server, client));
        // An accepted payout empties both fields, while a refusal by the server leaves them
        // filled, as checked further down.
        Assert.Equal(("", ""), client.Run(() => (Controller(client).number!.Text, Controller(client).amount!.Text)));
        var window = client.Preference(Payout.DateKey);
        Assert.True(PayoutTimeRule.TryRead(window, out _), window);

        // Within 12 hours the panel closes before anything is sent.
        OpenPayout(client);
        // The stored time is left in place this time, so the payout of 150 coins is what blocks
        // this one.
        Fill(client, "98765 43210", "20");
        client.Tap(PayoutCard + "/Send");
        client.WaitUntil(() => !client.IsShown(PayoutCard), "the second payout refused");
        Assert.Equal(Payout.WindowUsedText, client.Label(Screen + "/Body/Notice"));

        // Another device spent the coins: the game's copy still shows them, the server refuses.
        await WriteStoredCoinsAsync(server, client, 100);
        // The game now believes in 4,850 coins while the store holds 100. A request for 120 passes
        // the game's own check and reaches the server, which refuses it.
        client.Run(() => client.Game.Preferences.DeleteKey(Payout.DateKey));
        OpenPayout(client);
        Fill(client, "98765 43210", "120");
        client.Tap(PayoutCard + "/Send");
        client.WaitUntil(() => client.Label(PayoutCard + "/Status").Contains("not enough coins", StringComparison.Ordinal), "the refusal");
        // The panel stays open with its text, so the player can correct the amount, and neither
        // balance moves.
        Assert.True(client.IsShown(PayoutCard));
        Assert.Equal(("98765 43210", "120"), client.Run(() => (Controller(client).number!.Text, Controller(client).amount!.Text)));
        Assert.Equal(GuestCoins - 150, client.Record.GetCoins());
        Assert.Equal(100, await StoredCoinsAsync(server, client));

        // Beyond the balance the game says so itself and sends nothing.
        await WriteStoredCoinsAsync(server, client, 150);
        // Makes the game take over the stored balance. Until that is done it would still count
        // with 4,850 coins, and 160 would not exceed its balance.
        client.Run(() => StoredCoins.Follow(_ => { }));
        client.WaitUntil(() => client.Record.GetCoins() == 150, "the stored balance taken over");
        // The panel is still open from the server's refusal and has to be closed before the tile
        // is used again.
        client.Tap(PayoutCard + "/Close");
        client.Run(() => client.Game.Preferences.DeleteKey(Payout.DateKey));
        OpenPayout(client);
        Fill(client, "98765 43210", "160");
        // Earlier payouts have already logged replies, so the count before sending is kept and
        // compared afterwards.
        var replies = client.Host.LogLines.Count(l => l.Message.StartsWith("Payout reply", StringComparison.Ordinal));
        client.Tap(PayoutCard + "/Send");
        client.WaitUntil(() => client.IsShown("MenuCanvas/" + Tamblor.Game.Screens.Menu.NotEnoughCoinsDialogBuilder.RootName), "the not-enough-coins dialog");
        Assert.False(client.IsShown(PayoutCard));
        // One more step lets the game run on before the count of replies is compared.
        client.Host.Step();
        Assert.Equal(replies, client.Host.LogLines.Count(l => l.Message.StartsWith("Payout reply", StringComparison.Ordinal)));
        Assert.Equal(150, client.Record.GetCoins());
    }

    [Fact]
    public async Task The_play_mode_is_remembered_and_the_daily_coins_come_once_a_day()
    {
        var server = await RunningTournamentAsync();
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        client.Tap(Entry);
        client.WaitUntil(() => client.IsShown(Screen + "/Body/PlayMode"), "the tournament screen");
        // A missing key means that no mode was chosen yet, and both toggles are off. Classic play
        // is stored as 0, so the value alone could not tell the two apart.
        Assert.False(client.HasPreference(GameConstant.chechk_tuornament));
        Assert.Equal((false, false), client.Run(() => (client.Find(Screen + "/Body/PlayMode/TournamentPlay").GetComponent<Tamblor.Engine.UI.Toggle>()!.IsOn,
            client.Find(Screen + "/Body/PlayMode/ClassicPlay").GetComponent<Tamblor.Engine.UI.Toggle>()!.IsOn)));

        client.Tap(Screen + "/Body/PlayMode/TournamentPlay");
        Assert.Equal(1, client.Run(() => client.Game.Preferences.GetInt(GameConstant.chechk_tuornament)));
        client.Tap(Screen + "/Body/PlayMode/ClassicPlay");
        Assert.Equal(0, client.Run(() => client.Game.Preferences.GetInt(GameConstant.chechk_tuornament)));

        // The second tap must add nothing: the balance grows by DailyCoins once, not twice.
        client.Tap(Screen + "/Body/Daily/CollectCoins");
        client.Tap(Screen + "/Body/Daily/CollectCoins");
        Assert.Equal(GuestCoins + check_payment_for_day.DailyCoins, client.Record.GetCoins());
        Assert.Equal("Tomorrow", client.Label(Screen + "/Body/Daily/CollectCoins/Label"));
        await ServerRecords.WaitForAsync(server.BaseAddress, client, client, r => r.GetCoins() == GuestCoins + check_payment_for_day.DailyCoins, "the daily coins stored");
    }

    /// <summary>
    /// Gives each test the shared server with a tournament that began a minute ago and lasts two
    /// days. Filling uses id 1, which relies on this being the first tournament in that store;
    /// creating another one before it would break that.
    /// </summary>
    private async Task<TestServer> RunningTournamentAsync()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        await Once.GetOrAdd(server, async s =>
        {
            var now = DateTime.UtcNow;
            await TournamentCommand.CreateAsync(s, now.AddMinutes(-1), now.AddDays(2));
            await TournamentCommand.FillAsync(s, 1, 20);
        });
        return server;
    }

    /// <summary>
    /// Keeps the setup task per server, so later tests await the same finished task instead of
    /// creating a second tournament. If the setup fails, each test awaiting that task fails with
    /// it.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<TestServer, Task> Once = new();

    private static void OpenPayout(GameClient client)
    {
        client.Tap(Screen + "/Body/Tiles/PayoutTile");
        client.WaitUntil(() => client.IsShown(PayoutCard + "/Send"), "the payout panel");
    }

    /// <summary>
    /// Empties both fields first, so text kept after a refusal does not mix with the new entry.
    /// </summary>
    private static void Fill(GameClient client, string number, string amount)
    {
        client.Run(() =>
        {
            Controller(client).number!.Text = "";
            Controller(client).amount!.Text = "";
        });
        client.TypeInto(PayoutCard + "/Number", number);
        client.TypeInto(PayoutCard + "/Amount", amount);
    }

    private static Payout Controller(GameClient client) => client.Find(Screen).GetComponent<Payout>()!;

    private static TotalLeadership Leadership(GameClient client) => client.Find(Screen).GetComponent<TotalLeadership>()!;

    /// <summary>
    /// The game's built-in avatar textures as a set, used to tell them from a silhouette or a
    /// downloaded picture.
    /// </summary>
    private static HashSet<Tamblor.Engine.Texture> StaticPictures() => [.. Tamblor.Game.Shell.StaticGameVariablesController.instance!.avatars];

    /// <summary>
    /// Compares with the avatar names for indexes 0 to 7; any other profile text, such as a picture
    /// address, counts as not built in.
    /// </summary>
    private static bool IsBuiltIn(string profile) =>
        Enumerable.Range(0, 8).Any(i => profile == PictureReference.AvatarName(i));

    private static async Task<string> ListingAsync(TestServer server, GameClient client)
    {
        using var response = await server.GetAsync(TournamentRoutes.Leaderboard, ServerRecords.Ticket(client));
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Asks the server for the account's data with the client's ticket, leaving the game's own copy
    /// untouched.
    /// </summary>
    private static async Task<int> StoredCoinsAsync(TestServer server, GameClient client)
    {
        using var api = new AccountApi(server.BaseAddress);
        return int.Parse((await api.DataAsync(ServerRecords.Ticket(client), client.PlayFabId))[MyPlayerData.CoinsKey], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Changes the coins in the store behind the game's back, which then still shows the old
    /// balance. The reply is read before returning, so the next step starts after the server has
    /// answered.
    /// </summary>
    private static async Task WriteStoredCoinsAsync(TestServer server, GameClient client, int coins)
    {
        using var response = await server.PutAsync(AccountRoutes.UserData(client.PlayFabId),
            new UpdateUserDataRequest(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) }), ServerRecords.Ticket(client));
        await TestServer.Read<UpdateUserDataResponse>(response);
    }
}
