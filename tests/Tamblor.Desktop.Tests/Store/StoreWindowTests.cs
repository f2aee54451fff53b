/*
 * Walks the store and profile screens as a player would, in one long session where each step
 * starts from the state the last one left. Clicks go through scene paths, a few frames pass so the
 * screen settles, and a screenshot is taken. Labels and state are then read from the live scene,
 * while colours are checked in the screenshot at points mapped from the scene to window pixels. A
 * screenshot must therefore be checked before the next click moves or hides what it shows.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform.Purchasing;
using Tamblor.Game.Profile;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Store;
using Tamblor.Game.Store;

namespace Tamblor.Desktop.Tests.Store;

/// <summary>
/// The store and the profile in a real window, reached the way a player reaches them from the menu: each store
/// tab, the own card from the menu picture and the profile window behind its edit control.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoreWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Store = "MenuCanvas/" + StoreScreenBuilder.RootName;

    [WindowFact]
    public void The_store_tabs_and_the_profile_open_from_the_menu_and_show_their_goods()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.Run(() => PurchaseServices.Install(driver.Game, server.Address));
            driver.SignInAsGuest();
            session.Capture("store-menu");

            driver.ClickPath("MenuCanvas/MenuEntries/StoreEntry");
            // The pattern is false both while there is no purchase control and while its
            // controller is null, so polling can start before either exists.
            Assert.True(session.FramesUntil(() => GameManager.Instance.IAPControl is { controller: not null }, 600), "The purchase service did not get ready.");
            session.Frames(20);
            var coins = session.Capture("store-coins");
            Assert.Equal("$0.99", driver.Run(() => Label($"{Store}/CoinsPage/Pack1/BuyButton/Label")));
            // Uses the same screenshot as the price check, since nothing has been clicked in
            // between.
            AssertTabSelected(driver, session, coins, StoreWindowController.CoinsTab);

            driver.ClickPath($"{Store}/Tabs/ChatTab");
            session.Frames(20);
            var chat = session.Capture("store-chat");
            AssertTabSelected(driver, session, chat, StoreWindowController.ChatTab);
            Assert.Equal("Motivate", driver.Run(() => Label($"{Store}/ChatPage/Viewport/Content/ChatCard0/Name")));
            Assert.Equal("You can do it", driver.Run(() => Label($"{Store}/ChatPage/Viewport/Content/ChatCard0/Phrases/Phrase1/Text")));

            // With nothing left, a pack asks for coins over the store, and Get coins opens the coin packs.
            driver.Run(() => PlayFabManager.instance!.addCoinsRequest(-GameManager.Instance.myPlayerData.GetCoins()));
            driver.ClickPath($"{Store}/ChatPage/Viewport/Content/ChatCard0/BuyButton");
            session.Frames(10);
            session.Capture("store-not-enough");
            driver.ClickPath("MenuCanvas/NotEnoughCoinsDialog/Card/GetCoins");
            // The chat tab was showing before the dialog, so reading the coins tab here proves
            // that the dialog's button switched it.
            Assert.Equal(StoreWindowController.CoinsTab, driver.Run(() => Game(driver).FindPath(Store)!.GetComponent<StoreWindowController>()!.shownTab));

            driver.ClickPath($"{Store}/Tabs/EmojiTab");
            session.Frames(20);
            var emoji = session.Capture("store-emoji");
            AssertTabSelected(driver, session, emoji, StoreWindowController.EmojiTab);
            // Destroyed children are left out of the count, as they may still be listed under the
            // parent.
            Assert.Equal(5, driver.Run(() => Game(driver).FindPath($"{Store}/EmojiPage/Viewport/Content")!.Children.Count(c => !c.IsDestroyed)));

            driver.ClickPath($"{Store}/Header/BackButton");
            // The back button hides the store but keeps its object, so the path must still resolve
            // here.
            Assert.False(driver.Run(() => Game(driver).FindPath(Store)!.ActiveSelf));

            driver.ClickPath("MenuCanvas/TopBar/AvatarFrame");
            session.Frames(20);
            session.Capture("profile-card");
            driver.ClickPath("MenuCanvas/OwnCard/Card/EditProfileButton");
            session.Frames(20);
            // Before any click, picture 0 carries the stored frame and picture 1 stands for the
            // unselected ones.
            AssertFrames(driver, session, session.Capture("profile"), ("0", EditProfileController.StoredFrame), ("1", EditProfileController.OtherFrame));
            driver.ClickPath($"{Pictures}/Picture3");
            session.Frames(5);
            // Picking picture 3 gives it the chosen frame and takes the stored frame from picture
            // 0, though nothing has been saved.
            AssertFrames(driver, session, session.Capture("profile-chosen"), ("3", EditProfileController.ChosenFrame), ("0", EditProfileController.OtherFrame));
            Assert.True(driver.Run(() => Game(driver).FindPath("MenuCanvas/EditProfileWindow")!.ActiveSelf));
        });
    }

    private const string Pictures = "MenuCanvas/EditProfileWindow/Card/PicturesPanel/Grid";

    private static GameInstance Game(MatchWindowDriver driver) => driver.Game;

    // Each picture's frame shows its colour on its rim, between the picture's edge and the frame's.
    private static void AssertFrames(MatchWindowDriver driver, WindowSession session, Screenshot shot, params (string Picture, Color Frame)[] expected)
    {
        foreach (var (picture, frame) in expected)
        {
            var rim = driver.Run(() =>
            {
                var node = Game(driver).FindPath($"{Pictures}/Picture{picture}")!;
                // Half the height would be the very edge, so 0.47 lands just inside it: on a node
                // 200 high the point is 94 from the centre, 6 short of the edge.
                return node.WorldPosition + new System.Numerics.Vector2(0f, -node.Size.Y * 0.47f);
            });
            shot.AssertColour(session.Host.Letterbox.ToWindow(rim), frame, tolerance: 40);
        }
    }

    /// <summary>
    /// Needs a current game instance, so callers wrap it in driver.Run. A missing node or text
    /// throws, which fails the test at that label.
    /// </summary>
    private static string Label(string path) => GameInstance.Require().FindPath(path)!.GetComponent<Text>()!.Content;

    // The selected tab's face shows the selected colour on screen, the others the unselected one.
    private static void AssertTabSelected(MatchWindowDriver driver, WindowSession session, Screenshot shot, int selected)
    {
        // The position in this array is compared with the controller's tab constant, so the order
        // must match those constants. With the chat tab selected, index 1 must show the selected
        // colour, and 0 and 2 the plain one.
        string[] tabs = ["CoinsTab", "ChatTab", "EmojiTab"];
        for (var i = 0; i < tabs.Length; i++)
        {
            var point = driver.Run(() => Game(driver).FindPath($"{Store}/Tabs/{tabs[i]}/Face")!.WorldPosition + new System.Numerics.Vector2(0f, 40f));
            shot.AssertColour(session.Host.Letterbox.ToWindow(point), i == selected ? StoreArt.TabSelected : StoreArt.Tab, tolerance: 12);
        }
    }
}
