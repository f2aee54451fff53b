/*
 * Buys the 5,000-coin first card of the chat tab and of the emoji tab as a guest, first with 4,999
 * coins and then with exactly 5,000. One client makes the purchase and waits until the server
 * holds it; a second client started on the same folder then has to show the same ownership and an
 * empty balance. The two clients run one after the other, because the second must read what the
 * first one left on the server.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Screens.Store;
using Tamblor.Game.Store;

namespace Tamblor.EndToEnd.Tests.Store;

/// <summary>Buying chat and emoji packs with coins on the store screen, against the real server.</summary>
[Collection(ServerCollection.Name)]
public sealed class StoreScreenTests(ServerFixture servers)
{
    private const string Store = "MenuCanvas/" + StoreScreenBuilder.RootName;
    private const int GuestCoins = 5000;

    /// <summary>
    /// Each entry is a tab and the path of its first card, so the whole purchase and restart runs
    /// once per tab.
    /// </summary>
    public static TheoryData<string, string> Packs => new()
    {
        // Card 1 of each tab costs 5 000.
        { "ChatTab", $"{Store}/ChatPage/Viewport/Content/{ChatPacksPage.CardName}1" },
        { "EmojiTab", $"{Store}/EmojiPage/Viewport/Content/{EmojiPacksPage.CardName}1" },
    };

    [Theory, MemberData(nameof(Packs))]
    public async Task A_pack_costs_its_price_with_one_coin_too_few_it_asks_for_coins_and_with_the_exact_balance_it_is_owned(string tab, string card)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-store-screen-").FullName;
        try
        {
            using (var client = GameClient.Start(server.BaseAddress, folder))
            {
                client.SignInAsGuest();
                // 5,000 - 1 = 4,999, one coin below the card's price.
                client.Run(() => PlayFabManager.instance!.addCoinsRequest(-1));
                client.Tap("MenuCanvas/MenuEntries/StoreEntry");
                client.Tap($"{Store}/Tabs/{tab}");
                client.Host.StepFrames(2);

                client.Tap(card + "/BuyButton");
                Assert.True(client.IsShown("MenuCanvas/" + NotEnoughCoinsDialogBuilder.RootName));
                Assert.Equal(GuestCoins - 1, client.Record.GetCoins());
                Assert.Equal("Buy", client.Label(card + "/BuyButton/Label"));
                // The dialog is closed before the retry, since the check after the second tap
                // requires that it is not shown.
                client.Tap("MenuCanvas/" + NotEnoughCoinsDialogBuilder.RootName + "/Card/Ok");

                client.Run(() => PlayFabManager.instance!.addCoinsRequest(1));
                client.Tap(card + "/BuyButton");
                Assert.False(client.IsShown("MenuCanvas/" + NotEnoughCoinsDialogBuilder.RootName));
                Assert.Equal(0, client.Record.GetCoins());
                Assert.Equal(PackPrice.OwnedLabel, client.Label(card + "/BuyButton/Label"));
                Assert.False(client.Run(() => client.Find(card + "/BuyButton").GetComponent<Button>()!.Interactable));
                client.WaitUntil(() => client.Label(Store + "/Header/Coins/CoinsTextShop") == "0", "the store's coin label");
                // Chats and emoji are joined so that one condition serves both tabs. The wait
                // comes before the client is disposed, otherwise the next start could read the
                // record before the purchase reaches it.
                await ServerRecords.WaitForAsync(server.BaseAddress, client, client,
                    r => r.GetCoins() == 0 && (r.GetChats() + r.GetEmoji()).Contains(MyPlayerData.PackEntry(1), StringComparison.Ordinal), "the bought pack");
            }

            // The next start reads the record back from the server, as the match's chat picker does.
            using var again = GameClient.Start(server.BaseAddress, folder);
            // No sign-in happens here: the guest has to come back from what the first client left
            // in the folder.
            again.WaitForMenu();
            var record = again.Record;
            Assert.Equal(0, record.GetCoins());
            if (tab == "ChatTab")
            {
                Assert.Equal(MyPlayerData.PackEntry(1), record.GetChats());
                Assert.Contains(":)", ChatPickerContents.Phrases(record.GetChats()));
            }
            else
            {
                Assert.Equal(MyPlayerData.PackEntry(1), record.GetEmoji());
                Assert.Contains(24, ChatPickerContents.Emoji(record.GetEmoji(), 12, 6, 72));
            }
            again.Tap("MenuCanvas/MenuEntries/StoreEntry");
            again.Tap($"{Store}/Tabs/{tab}");
            again.Host.StepFrames(2);
            Assert.Equal(PackPrice.OwnedLabel, again.Label(card + "/BuyButton/Label"));
        }
        finally
        {
            // The second client belongs to the try block and is disposed before this runs, so
            // neither client is still using the folder.
            Directory.Delete(folder, recursive: true);
        }
    }
}
