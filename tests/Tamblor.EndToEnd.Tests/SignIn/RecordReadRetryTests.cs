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
            using (var first = GameClient.Start(server.BaseAddress, folder))
            {
                first.SignInAsGuest();
                accountId = first.PlayFabId;
            }
            var network = new CuttableNetwork(AccountRoutes.UserData(accountId)) { Cut = CutPoint.BeforeDelivery };

            using var next = GameClient.Start(server.BaseAddress, folder, installed: game =>
                AccountServices.Current = new HttpAccountService(server.BaseAddress, game.Log, network));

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
}
