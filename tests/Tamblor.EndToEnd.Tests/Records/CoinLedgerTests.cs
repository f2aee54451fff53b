/*
 * Checks that coin changes count exactly once when the connection fails before a request reaches
 * the server or after the server has handled it. StartOn gives the client a network that can be
 * cut for the coin route, and the tests switch the cut on after sign-in. They compare the local
 * record, the ledger's pending changes and the amount on the server, which is read through a
 * separate login. One test restores the connection within the same run, the other stops the game
 * and starts it again on the same folder.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Ads;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.Records;

[Collection(ServerCollection.Name)]
public sealed class CoinLedgerTests(ServerFixture servers)
{
    [Theory]
    [InlineData(CutPoint.BeforeDelivery)]
    [InlineData(CutPoint.AfterDelivery)]
    public async Task Coin_changes_cut_off_on_the_way_are_written_once_in_order_when_the_connection_returns(CutPoint point)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var network = new CuttableNetwork(AccountRoutes.Coins);
        using var client = StartOn(server.BaseAddress, network);
        client.SignInAsGuest();

        network.Cut = point;
        client.Run(() =>
        {
            PlayFabManager.instance!.addCoinsRequest(300, CoinReasons.Wheel);
            PlayFabManager.instance!.addCoinsRequest(-100, CoinReasons.Store);
        });
        // The local record takes both changes at once: 5000 + 300 - 100 = 5200.
        Assert.Equal(5200, client.Record.GetCoins());
        // There are only two changes, so a third cut call must be a repeat.
        client.WaitUntil(() => network.CutCalls >= 3, "the changes to be sent again after the cut");
        // Cut after delivery, the server has the changes though the client never heard so, and the
        // repeats must not count again; a second 300 would give 5500. Cut before delivery, the
        // server still has the starting 5000.
        Assert.Equal(point == CutPoint.AfterDelivery ? "5200" : "5000", await StoredCoinsAsync(server.BaseAddress, client));
        Assert.Equal(5200, client.Record.GetCoins());

        network.Cut = CutPoint.None;
        // Changes stay pending until the server confirms them, so an empty list means the resend
        // got through.
        client.WaitUntil(() => CoinLedger.Current!.Pending.Count == 0, "the changes to be confirmed", seconds: 60);
        Assert.Equal("5200", await StoredCoinsAsync(server.BaseAddress, client));
        Assert.Equal(5200, client.Record.GetCoins());
    }

    [Theory]
    [InlineData(CutPoint.BeforeDelivery)]
    [InlineData(CutPoint.AfterDelivery)]
    public async Task Changes_the_game_made_before_it_stopped_are_written_once_at_the_next_start(CutPoint point)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-coins-").FullName;
        try
        {
            var network = new CuttableNetwork(AccountRoutes.Coins);
            string customId;
            using (var first = StartOn(server.BaseAddress, network, folder))
            {
                first.SignInAsGuest();
                // The id is read while the first client still runs, because the direct login at
                // the end needs it after that client is gone.
                customId = first.Preference(LoggedTypes.InstallationIdKey);
                network.Cut = point;
                first.Run(() =>
                {
                    // The two changes make 5000 - 500 + 1800 = 6300, the amount expected locally
                    // and on the server after the restart.
                    MatchFee(500);
                    PlayFabManager.instance!.addCoinsRequest(1800, CoinReasons.Prize);
                });
                first.WaitUntil(() => network.CutCalls >= 1, "the first change to be cut off");
            }

            // This start uses the ordinary connection. The unconfirmed changes can only come from
            // what the first run left in the folder.
            using var next = GameClient.Start(server.BaseAddress, folder);
            next.WaitForMenu(r => r.GetCoins() == 6300, "the menu with the changes of the last run");
            next.WaitUntil(() => CoinLedger.Current!.Pending.Count == 0, "the changes of the last run to be confirmed");
            using var api = new AccountApi(server.BaseAddress);
            var login = await api.LoginWithCustomIdAsync(customId);
            Assert.Equal("6300", (await api.DataAsync(login.SessionTicket, login.AccountId))[MyPlayerData.CoinsKey]);
            Assert.Equal(6300, next.Record.GetCoins());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void MatchFee(int fee) => Tamblor.Game.Match.MatchRecordWrites.ChargeEntryFee(GameManager.Instance.myPlayerData, fee);

    /// <summary>
    /// The callback puts the cuttable account service in place of the one the game installed. The
    /// ad service is built anew on the same instance, so both work with one session.
    /// </summary>
    private static GameClient StartOn(Uri server, CuttableNetwork network, string? folder = null) =>
        GameClient.Start(server, folder, installed: game =>
        {
            var accounts = new HttpAccountService(server, game.Log, network);
            AccountServices.Current = accounts;
            AdServices.Current = new HttpAdService(server, accounts, game.Log);
        });

    /// <summary>
    /// Logs in separately with the client's installation id and reads the server's own value, so
    /// the client's local copy cannot hide a difference.
    /// </summary>
    private static async Task<string> StoredCoinsAsync(Uri server, GameClient client)
    {
        using var api = new AccountApi(server);
        var login = await api.LoginWithCustomIdAsync(client.Preference(LoggedTypes.InstallationIdKey));
        return (await api.DataAsync(login.SessionTicket, login.AccountId))[MyPlayerData.CoinsKey];
    }
}
