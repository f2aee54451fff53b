/*
 * Tests chat, player cards and friend requests on a running board. MatchFixture supplies the match
 * and a channel that records what is sent and can deliver events as if another player had sent
 * them. In these events 175 carries a phrase, 176 an emoji and 177 a friend request, each with ids
 * separated by semicolons. Tests act through taps, controller calls or delivered events, then
 * check the seats' bubbles, the windows and the sent list. The helpers at the end find the chat
 * controller, list visible buttons and perform a tap.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Match.Chat;

public class ChatOnBoardTests
{
    private const string Remote = "REMOTE";

    [Fact]
    public void A_player_without_purchases_picks_a_free_phrase_offline_and_only_the_local_bubble_shows_it()
    {
        using var f = new MatchFixture(4);
        var chat = Chat(f);
        // Reads the labels of the visible phrase buttons in order, so the comparison also fixes
        // the order of the free phrases.
        var phrases = f.Host.Run(() => Buttons(chat.gridView!).Select(b => b.FindDeep("Label")!.GetComponent<Text>()!.Content).ToList());
        Assert.Equal(StaticStrings.chatMessages, phrases);
        Assert.Equal(12, f.Host.Run(() => Buttons(chat.horizontalEmojiView!).Count));

        Tap(f, f.Host.Run(() => f.Match.ChatButton!.GameObject));
        Assert.True(f.Host.Run(() => chat.chatWindow!.ActiveSelf));
        // The chat button doubles as the close button: it reads "X" while the window is open and
        // "CHAT" once it is closed.
        Assert.Equal("X", f.Host.Run(() => f.Match.ChatButton!.Content));
        Tap(f, f.Host.Run(() => Buttons(chat.gridView!)[0]));

        // Choosing a phrase closes the window, restores the button and fills the player's own
        // bubble. The bubble's text and image exclude each other, so the image must be hidden.
        f.Host.Run(() =>
        {
            Assert.False(chat.chatWindow!.ActiveSelf);
            Assert.Equal("CHAT", f.Match.ChatButton!.Content);
            Assert.True(f.Me.ChatBubble!.ActiveSelf);
            Assert.Equal("Please don't kill", f.Me.ChatBubbleText!.GetComponent<Text>()!.Content);
            Assert.False(f.Me.ChatbubbleImage!.ActiveSelf);
        });
        // An offline match has nobody to tell, so neither chat event may reach the channel.
        Assert.DoesNotContain(f.Channel.Sent, e => e.Code is 175 or 176);

        Tap(f, f.Host.Run(() => f.Match.ChatButton!.GameObject));
        Tap(f, f.Host.Run(() => Buttons(chat.horizontalEmojiView!)[3]));
        f.Host.Run(() =>
        {
            Assert.True(f.Me.ChatbubbleImage!.ActiveSelf);
            Assert.False(f.Me.ChatBubbleText!.ActiveSelf);
            // The fourth visible emoji button must show the sprite at the same index. Identity is
            // compared, not merely an equal picture.
            Assert.Same(chat.emojiSprites[3], f.Me.ChatbubbleImage.GetComponent<Image>()!.Texture);
        });
        Assert.DoesNotContain(f.Channel.Sent, e => e.Code is 175 or 176);
        // Nothing closes the bubble by hand, so it must end by itself once its clip has run out.
        f.Host.Advance(ChatBubbleClip.Seconds + 0.5f);
        Assert.False(f.Host.Run(() => f.Me.ChatBubble!.ActiveSelf), "The bubble did not go away on its own.");
    }

    [Fact]
    public void Online_a_phrase_and_an_emoji_are_announced_in_the_players_own_name()
    {
        using var f = new MatchFixture(2, offline: false, type: MyGameType.TwoPlayer, remotePlayers: [Remote]);
        var chat = Chat(f);
        f.Host.Run(() => chat.SendMessageEvent(";D"));
        f.Host.Run(() => chat.SendMessageEventEmoji(13));

        // The sender's id comes after the last semicolon. The phrase ";D" contains one itself and
        // travels as ";D;" plus the id, so a reader that split at the first semicolon would lose
        // the phrase.
        Assert.Equal([((byte)175, (object?)";D;" + MatchFixture.MyId), ((byte)176, "13;" + MatchFixture.MyId)],
            f.Channel.Sent.Where(e => e.Code is 175 or 176));
    }

    [Fact]
    public void Arriving_phrases_and_emoji_show_at_the_senders_seat_unless_it_is_muted()
    {
        using var f = new MatchFixture(4, offline: false, type: MyGameType.FourPlayer, remotePlayers: [Remote]);
        var chat = Chat(f);
        var remote = f.Host.Run(() => f.Match.playerObjects.Single(s => s.id == Remote));
        // Reads the label anew on each call, because the same seat receives several messages in
        // this test.
        string Text() => f.Host.Run(() => remote.ChatBubbleText!.GetComponent<Text>()!.Content);

        f.Host.Run(() => f.Channel.Deliver(175, ";D;" + Remote));
        Assert.True(f.Host.Run(() => remote.ChatBubble!.ActiveSelf));
        Assert.Equal(";D", Text());
        Assert.False(f.Host.Run(() => f.Me.ChatBubble!.ActiveSelf));

        // An emoji number past the end is not an error: 9999 falls back to the last sprite, and
        // the image replaces the earlier text.
        f.Host.Run(() => f.Channel.Deliver(176, "9999;" + Remote));
        f.Host.Run(() =>
        {
            Assert.False(remote.ChatBubbleText!.ActiveSelf);
            Assert.Same(chat.emojiSprites[^1], remote.ChatbubbleImage!.GetComponent<Image>()!.Texture);
        });

        // Nobody of the match: nothing shows anywhere.
        f.Host.Run(() => f.Channel.Deliver(175, "Hello;STRANGER"));
        // The remote seat is left out of the count because its bubble may still be up from the
        // emoji before.
        Assert.Equal(0, f.Host.Run(() => f.Match.playerObjects.Count(s => s.id != Remote && s.ChatBubble?.ActiveSelf == true)));

        // Muting also takes down a bubble that is already showing, and the phrase and emoji that
        // arrive next must not bring it back.
        f.Host.Run(() => chat.Mute(Remote));
        Assert.False(f.Host.Run(() => remote.ChatBubble!.ActiveSelf), "Muting left the seat's bubble up.");
        f.Host.Run(() => f.Channel.Deliver(175, "Play Fast;" + Remote));
        f.Host.Run(() => f.Channel.Deliver(176, "2;" + Remote));
        Assert.False(f.Host.Run(() => remote.ChatBubble!.ActiveSelf), "A muted seat's chat was shown.");

        f.Host.Run(() => chat.Unmute(Remote));
        f.Host.Run(() => f.Channel.Deliver(175, "Line\nbreak " + new string('x', 60) + ";" + Remote));
        // The line break becomes a space and the text is cut at 40 characters: "Line break " takes
        // 11, which leaves room for 29 of the 60 letters before the ellipsis.
        Assert.Equal("Line break " + new string('x', 29) + ShownText.Ellipsis, Text());
    }

    [Fact]
    public void A_computer_seats_card_shows_its_statistics_and_its_add_friend_button_only_confirms()
    {
        using var f = new MatchFixture(4);
        var card = f.Host.Run(() => f.Match.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!);
        var bot = f.Host.Run(() => f.Match.playerObjects.First(s => s.isBot));
        // Avatar buttons are ordered by place on the board, not by the player list, so the right
        // index is found through the seat's timer.
        var botPosition = f.Host.Run(() => Array.IndexOf(f.Match.PlayersTimers, bot.timer));

        Tap(f, f.Host.Run(() => f.Match.PlayersAvatarsButton[botPosition]!.GameObject));

        f.Host.Run(() =>
        {
            Assert.True(card.window!.ActiveSelf);
            Assert.Equal(bot.id, f.Match.CurrentPlayerID);
            Assert.Equal(bot.name, card.playername!.Content);
            // The expected values are worked out from the computer player's own record. Games won
            // is the sum of two-player and four-player wins, and the win rate sets that sum
            // against the games played.
            var record = (Tamblor.Game.Account.MyPlayerData)bot.data!;
            var won = record.GetTwoPlayerWins() + record.GetFourPlayerWins();
            Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), card.GamesWonValue!.Content);
            Assert.Equal(WinRate.Text(won, record.GetPlayedGamesCount()), card.WinRateValue!.Content);
            // A computer player can be neither muted nor blocked, so its card hides both buttons.
            Assert.False(card.muteButton!.ActiveSelf);
            Assert.False(card.blockButton!.ActiveSelf);
        });

        Tap(f, f.Host.Run(() => card.addFriendButton!));
        Assert.True(f.Host.Run(() => f.Match.addedFriendWindow!.ActiveSelf));
        // The confirmation appears, but no friend request is sent, as there is nobody to receive
        // it.
        Assert.DoesNotContain(f.Channel.Sent, e => e.Code == 177);
    }

    [Fact]
    public void The_back_key_closes_the_chat_windows_one_by_one_before_it_leaves_the_match()
    {
        using var f = new MatchFixture(4);
        f.Host.Advance(1f);
        var bot = f.Host.Run(() => f.Match.playerObjects.First(s => s.isBot).id);
        var card = f.Host.Run(() => f.Match.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!);
        // The card is opened first and the friend confirmation is then laid over it, so the key
        // must close them in the reverse order, one per press.
        f.Host.Run(() => f.Match.ButtonClick(bot));
        f.Host.Run(() => f.Match.addedFriendWindow!.SetActive(true));
        f.Host.Step();

        f.Host.PressKey(Key.Escape);
        Assert.False(f.Host.Run(() => f.Match.addedFriendWindow!.ActiveSelf));
        Assert.True(f.Host.Run(() => card.IsShown));
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Host.Run(() => card.IsShown));

        Tap(f, f.Host.Run(() => f.Match.ChatButton!.GameObject));
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Host.Run(() => Chat(f).IsOpen));
        Assert.Equal("CHAT", f.Host.Run(() => f.Match.ChatButton!.Content));
        f.Host.Advance(2f);
        // Three presses have closed three windows. The menu must not have opened, even after the
        // clock has run on.
        Assert.Equal(0, f.MenuOpened);
        // The default of 1 is returned when nothing is stored, so this holds if the games-played
        // count was never written or is still 1. Closing windows must not be booked as leaving a
        // game.
        Assert.Equal(1, f.Host.Run(() => f.Host.Game.Preferences.GetInt(Tamblor.Game.Match.GameGUIController.GamesPlayedKey, 1)));
    }

    [Fact]
    public void The_avatar_of_a_seat_that_left_opens_no_card()
    {
        using var f = new MatchFixture(4, offline: false, type: MyGameType.FourPlayer, remotePlayers: [Remote]);
        var seat = f.Host.Run(() => f.Match.playerObjects.FindIndex(s => s.id == Remote));
        // The seat is marked as left by its index, while the click below goes by player id, so the
        // id of a player who has gone must be turned away.
        f.Host.Run(() => f.Match.setPlayerDisconnected(seat));

        f.Host.Run(() => f.Match.ButtonClick(Remote));

        Assert.False(f.Host.Run(() => f.Match.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!.IsShown));
    }

    /// <summary>
    /// The request is shown only when the target is this player and the preference is 0. Each of
    /// the other rows breaks one of the two conditions.
    /// </summary>
    [Theory]
    [InlineData(MatchFixture.MyId, 0, true)]
    [InlineData("SOMEONE_ELSE", 0, false)]
    [InlineData(MatchFixture.MyId, 1, false)]
    public void A_friend_request_asks_to_add_back_only_when_addressed_here_and_requests_are_on(string target, int preference, bool asked)
    {
        using var f = new MatchFixture(4, offline: false, type: MyGameType.FourPlayer, remotePlayers: [Remote]);
        f.Host.Run(() => f.Host.Game.Preferences.SetInt(StaticStrings.FriendsRequestesKey, preference));

        // The parts are the sender's id, the sender's name and the target's id. The name carries a
        // line break that must not reach the dialog, while its angle brackets stay as typed.
        f.Host.Run(() => f.Channel.Deliver(177, $"{Remote};Remote <Name>\n;{target}"));
        f.Host.Advance(1f);

        var dialog = f.Host.Run(() => f.Match.invitiationDialog!);
        Assert.Equal(asked, f.Host.Run(() => dialog.GameObject.ActiveSelf));
        if (asked)
        {
            Assert.Equal(Remote, dialog.friendID);
            Assert.Equal("Remote <Name> want to add you to Friends", f.Host.Run(() => dialog.text!.Content));
            // The answer false closes the dialog, and a second is allowed to pass before it is
            // checked as hidden.
            f.Host.Run(() => dialog.hideDialog(false));
            f.Host.Advance(1f);
            Assert.False(f.Host.Run(() => dialog.GameObject.ActiveSelf));
        }
    }

    private static ChatWindowController Chat(MatchFixture f) =>
        f.Host.Run(() => f.Match.ChatWindow!.GetComponent<ChatWindowController>()!);

    /// <summary>
    /// Inactive children are skipped, so an index used by the tests counts visible buttons only.
    /// </summary>
    private static List<GameObject> Buttons(GameObject list) => [.. list.Children.Where(c => c.ActiveSelf)];

    /// <summary>
    /// Queues a tap at the target's position inside the host and then runs two frames, so the input
    /// has been handled before the caller checks the result.
    /// </summary>
    private static void Tap(MatchFixture f, GameObject target)
    {
        f.Host.Run(() => f.Host.Game.Input.QueueTap(target.WorldPosition));
        f.Host.Step();
        f.Host.Step();
    }
}
