/*
 * Drives the chat of a four-seat computer match by clicks on scene paths: a phrase, an emoji, an
 * opponent's card and the small menu. After each click some frames run so that the game can react
 * before its state is read or captured. The steps share one match and one window, so each has to
 * leave the screen ready for the next click.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Rules;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// The chat of a match in a real window: the picker opened by a click on the chat button, a phrase and an emoji
/// sent by clicks, and another seat's card. The screenshots of the open picker and of a bubble on the board stay
/// in artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ChatWindowTests : IClassFixture<LocalServer>
{
    /// <summary>
    /// One server for the class, handed in by the fixture; the driver needs only its address.
    /// </summary>
    private readonly LocalServer server;

    public ChatWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void A_player_opens_the_picker_sends_a_phrase_and_an_emoji_opens_an_opponents_card_and_the_small_menu()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            driver.OpenComputerMatch(4, "Classic", raises: 0);
            session.Frames(30);

            driver.ClickPath("GameCanvas/Chat/ChatButton");
            session.Frames(10);
            // Checked before any phrase is clicked, so a picker that did not open fails here and
            // not later as a missing bubble.
            Assert.True(driver.Run(() => driver.Match.ChatWindow!.GetComponent<ChatWindowController>()!.IsOpen));
            session.Capture("chat-picker");

            driver.ClickPath("GameCanvas/Chat/ChatWindow/PhraseViewport/Content/PhraseTemplate");
            session.Frames(20);
            // The local player's own seat, kept because both the phrase and the emoji must appear
            // at it.
            var me = driver.Run(() => driver.Match.playerObjects[driver.Match.myIndex]);
            // ActiveInHierarchy also needs every parent to be active, so a bubble switched on
            // under a hidden seat does not pass.
            Assert.True(driver.Run(() => me.ChatBubble!.ActiveInHierarchy), "The phrase showed no bubble.");
            session.Capture("chat-bubble");

            driver.ClickPath("GameCanvas/Chat/ChatButton");
            session.Frames(10);
            driver.ClickPath("GameCanvas/Chat/ChatWindow/EmojiFrame/Viewport/Content/EmojiTemplate");
            session.Frames(20);
            // An emoji is checked on the picture object, not on the bubble that the phrase used,
            // so a phrase still showing cannot satisfy this.
            Assert.True(driver.Run(() => me.ChatbubbleImage!.ActiveInHierarchy), "The emoji showed no picture.");
            session.Capture("chat-emoji-bubble");

            // Player1 is taken to be another seat than the local one; the marker check below
            // confirms that the card belongs to a computer player.
            driver.ClickPath("GameCanvas/Player1/Main/Avatar");
            session.Frames(20);
            var card = driver.Run(() => driver.Match.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!);
            Assert.True(driver.Run(() => card.IsShown), "The opponent's card did not open.");
            // The current player id must carry the marker of computer players, which shows that
            // the click chose the opponent and not merely that some card opened.
            Assert.Contains(PlayerObject.BotIdMarker, driver.Run(() => driver.Match.CurrentPlayerID), StringComparison.Ordinal);
            session.Capture("chat-player-card");

            // The card is closed first, so that it does not lie over the menu button clicked next.
            driver.ClickPath("GameCanvas/PlayerInfoWindow/Window/Card/Close");
            driver.ClickPath("GameCanvas/SmallMenu/MenuButton");
            session.Frames(20);
            // Only computers to befriend: the menu offers leaving alone.
            Assert.False(driver.Run(() => driver.Game.FindPath("GameCanvas/SmallMenu/Menu/AddFriendButton")!.ActiveSelf));
            session.Capture("chat-small-menu");
            // The same button opens and closes the menu, so this second click must leave the menu
            // object inactive though still present at its path.
            driver.ClickPath("GameCanvas/SmallMenu/MenuButton");
            session.Frames(20);
            Assert.False(driver.Run(() => driver.Game.FindPath("GameCanvas/SmallMenu/Menu")!.ActiveSelf), "The small menu did not close.");
        });
    }
}
