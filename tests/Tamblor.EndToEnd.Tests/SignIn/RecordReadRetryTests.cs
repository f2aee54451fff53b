/*
 * Checks that a sign-in survives a player record that cannot be read or written at first. Each
 * test installs an account service over a CuttableNetwork that drops chosen requests, waits until
 * at least two were dropped, and confirms that the menu has not opened. Restoring the network must
 * then be enough for the menu to open without another tap.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Protocol.Accounts;

namespace Tamblor.EndToEnd.Tests.SignIn;

[Collection(ServerCollection.Name)]
public sealed class RecordReadRetryTests(ServerFixture servers)
{
    [Fact]
    public async Task A_sign_in_that_cannot_reach_the_record_keeps_the_splash_and_reads_it_again_until_the_menu_opens()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-record-read-").FullName;
        try
        {
            string accountId;
            // This first session creates the account and leaves a remembered sign-in in the
            // folder. Its ID is needed to cut only that account's record route, so the sign-in
            // itself still gets through.
            using (var first = GameClient.Start(server.BaseAddress, folder))
            {
                first.SignInAsGuest();
                accountId = first.PlayFabId;
            }
            var network = new CuttableNetwork(AccountRoutes.UserData(accountId)) { Cut = CutPoint.BeforeDelivery };

            using var next = GameClient.Start(server.BaseAddress, folder, installed: game =>
                AccountServices.Current = new HttpAccountService(server.BaseAddress, game.Log, network));

            // The first dropped call is the original read, and the second proves that it was
            // repeated.
            next.WaitUntil(() => network.CutCalls >= 2, "the record to be read again");
            Assert.Equal(PlayFabManager.StartScene, next.ActiveScene);
            network.Cut = CutPoint.None;
            next.WaitForMenu(what: "the menu once the record could be read");
            Assert.Equal(accountId, next.PlayFabId);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_new_account_whose_first_values_cannot_be_written_keeps_the_splash_and_writes_them_again_until_the_menu_opens()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-record-write-").FullName;
        try
        {
            // The account does not exist yet, so its ID cannot be part of the filter. Any PUT
            // whose path ends in "/data" is dropped instead, while creating the account still
            // works.
            var network = new CuttableNetwork(request => request.Method == HttpMethod.Put && request.RequestUri!.AbsolutePath.EndsWith("/data", StringComparison.Ordinal))
            {
                Cut = CutPoint.BeforeDelivery,
            };
            using var game = GameClient.Start(server.BaseAddress, folder, installed: game =>
                AccountServices.Current = new HttpAccountService(server.BaseAddress, game.Log, network));
            game.WaitUntil(() => game.IsShown(LoginPaths.GuestButton), "the login screen");
            game.Tap(LoginPaths.GuestButton);

            game.WaitUntil(() => network.CutCalls >= 2, "the first values to be written again");
            Assert.NotEqual(PlayFabManager.MenuScene, game.ActiveScene);
            network.Cut = CutPoint.None;

            // Checks the name and coins as well as the menu, because a menu opened over an empty
            // record would mean that the first values were lost.
            game.WaitForMenu(record => record.GetPlayerName().StartsWith("Guest", StringComparison.Ordinal) && record.GetCoins() > 0, "the new guest's menu with the first values");
        }
        finally
        {
            // The client is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }
}
