/*
 * Opens the store on one tab and checks the cards against the pack tables and the player's record:
 * ownership label, button state, name, price, phrases and pictures. OpenStore prepares the tables
 * and the record, loads the menu scene and opens the tab; Cards then collects the cards that are
 * still alive, and Text reads a label inside one. A card's position in the list is its pack number
 * in the ownership record.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Emoji;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Screens.Store;
using Tamblor.Game.Shell;
using Tamblor.Game.Store;

namespace Tamblor.Game.Tests.Store;

/// <summary>The store's pack cards as the store window builds them from the player's record when a tab opens.</summary>
public sealed class StoreCardsTests : IDisposable
{
    private const string Store = "MenuCanvas/" + StoreScreenBuilder.RootName;
    private const string ChatList = Store + "/ChatPage/Viewport/Content";
    private const string EmojiList = Store + "/EmojiPage/Viewport/Content";

    /// <summary>
    /// The pictures are created once and shared. The same array fills the game's tables and gives
    /// the expected blocks, so the picture test compares like with like.
    /// </summary>
    private static readonly Lazy<Texture[]> Emoji = new(EmojiPictures.Create);

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The record holds each pack number in quotes after a semicolon. "11" must own nothing: a
    /// search for the bare digit 1 would wrongly mark card 1 as owned.
    /// </summary>
    [Theory]
    [InlineData(";'3';'5'", new[] { 3, 5 })]
    [InlineData(";'11'", new int[0])]
    [InlineData("", new int[0])]
    public void A_chat_card_is_owned_exactly_when_the_record_lists_its_pack(string chats, int[] owned)
    {
        OpenStore(StoreWindowController.ChatTab, chats: chats);

        var cards = Cards(ChatList);
        Assert.Equal(6, cards.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            var shop = host.Run(() => cards[i].GetComponent<ChatShopController>()!);
            var isOwned = owned.Contains(i);
            Assert.Equal(isOwned ? PackPrice.OwnedLabel : "Buy", host.Run(() => shop.buttonText!.Content));
            // Only ownership disables the button, not the balance: the player has 5000 coins, yet
            // card 5 at 250 000 can still be pressed when it is not owned.
            Assert.Equal(!isOwned, host.Run(() => shop.button!.Interactable));
        }
    }

    [Fact]
    public void A_chat_card_shows_its_own_pack_name_price_and_six_phrases()
    {
        OpenStore(StoreWindowController.ChatTab);

        var cards = Cards(ChatList);
        host.Run(() =>
        {
            var gags = cards[3];
            Assert.Equal("Gags", Text(gags, "Name"));
            Assert.Equal("50 000", Text(gags, "PriceBadge/Price"));
            Assert.Equal(["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"], Enumerable.Range(0, 6).Select(j => Text(gags, $"Phrases/Phrase{j}/Text")));
            Assert.Equal(":|", Text(cards[1], "Phrases/Phrase5/Text"));
            Assert.Equal("250 000", Text(cards[5], "PriceBadge/Price"));
        });
    }

    [Fact]
    public void Five_emoji_cards_show_the_paid_blocks_of_the_emoji_table_and_own_by_the_emoji_record()
    {
        OpenStore(StoreWindowController.EmojiTab, emoji: ";'4'");

        var cards = Cards(EmojiList);
        Assert.Equal(5, cards.Count);
        host.Run(() =>
        {
            // Each card shows twelve pictures, and the first twelve of the table appear on no
            // card. Card 0 therefore starts at 12 and card 4 at (4 + 1) * 12 = 60. Ownership has
            // no such shift: the record's '4' marks card 4.
            var pictures = cards[4].Find("Pictures")!.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<Image>()!.Texture).ToList();
            Assert.Equal(Emoji.Value[60..72], pictures);
            Assert.Equal(Emoji.Value[12..24], cards[0].Find("Pictures")!.Children.Select(c => c.GetComponent<Image>()!.Texture));
            Assert.Equal("1 000", Text(cards[0], "PriceBadge/Price"));
            Assert.Equal(PackPrice.OwnedLabel, Text(cards[4], "BuyButton/Label"));
            Assert.Equal("Buy", Text(cards[3], "BuyButton/Label"));
        });
    }

    private List<GameObject> Cards(string list) =>
        host.Run(() => host.Game.FindPath(list)!.Children.Where(c => !c.IsDestroyed).ToList());

    /// <summary>
    /// Touches game objects without a host.Run of its own, so callers wrap it in one.
    /// </summary>
    private static string Text(GameObject card, string path) => card.FindPath(path)!.GetComponent<Text>()!.Content;

    private void OpenStore(int tab, string chats = "", string emoji = "")
    {
        host.Run(() =>
        {
            // The tables and the record are filled before the scene loads and the tab opens,
            // because the cards are built from them at that point.
            var tables = new GameObject(host.Game, "StaticGameVariables").AddComponent<StaticGameVariablesController>();
            tables.avatars = AvatarPictures.Create();
            tables.emoji = Emoji.Value;
            tables.emojiPerPack = EmojiTable.PerPack;
            tables.packsCount = EmojiTable.Packs;
            GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord>
            {
                [MyPlayerData.CoinsKey] = new("5000"),
                [MyPlayerData.ChatsKey] = new(chats),
                [MyPlayerData.EmojiKey] = new(emoji),
            });
            MenuSceneBuilder.Register(host.Game);
            host.Game.Scenes.LoadScene(MenuSceneBuilder.SceneName);
        });
        host.StepFrames(2);
        host.Run(() => host.Game.FindPath(Store)!.GetComponent<StoreWindowController>()!.Open(tab));
        // More frames follow the opening, so the cards are looked up only after the tab has had
        // time to build them.
        host.StepFrames(2);
    }
}
