using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Match;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Chat;

/// <summary>
/// Chat, emoji and friend requests between four complete game instances at one four-seat table of the real
/// server: what one player sends shows at that player's seat on the other devices, except where it is muted or
/// blocked, and a friend request asks only the device it names.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class MatchChatTests(ServerFixture servers)
{
    private const float Wait = 20f;

    [Fact]
    public async Task Phrases_and_emoji_reach_every_other_device_at_the_senders_seat_but_not_a_muted_seat_or_a_blocker()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var a = OnlinePlayer.SignedIn(server.BaseAddress);
        using var b = OnlinePlayer.SignedIn(server.BaseAddress);
        using var c = OnlinePlayer.SignedIn(server.BaseAddress);
        using var d = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [a, b, c, d];
        // D blocked A before this match: the server keeps A's chat from D, and D's card of A says so.
        Block(d, a);
        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, timeScale: 1f);
        WaitForStart(devices);
        var heardByD = new RecordingListener();
        d.Run(() => RoomEvents.Channel.AddListener(heardByD));
        d.WaitUntil(() => Chat(d).IsBlocked(a.PlayFabId), "the blocks made before the match");
        OpenCard(d, a);
        Assert.Equal("Blocked", d.Run(() => Card(d).blockLabel!.Content));
        CloseWindows(d);
        GameClient[] others = [b, c];

        // A free phrase picked by taps in the picker.
        a.Tap("GameCanvas/Chat/ChatButton");
        a.Host.Step();
        var phrase = a.Run(() => Chat(a).gridView!.Children.First(button => button.FindDeep("Label")!.GetComponent<Text>()!.Content == "Play Fast"));
        a.Host.Tap(phrase);
        a.Host.Step();
        Assert.Equal("Play Fast", BubbleText(a, a));
        StepUntil(devices, () => others.All(o => BubbleText(o, a) == "Play Fast"), Wait, "The phrase did not show at the sender's seat everywhere.");

        // The emoticon ";D" arrives whole, and so does the sender after it.
        a.Run(() => Chat(a).SendMessageEvent(";D"));
        StepUntil(devices, () => others.All(o => BubbleText(o, a) == ";D"), Wait, "\";D\" did not arrive whole.");
        StepFor(devices, 1f);
        Assert.False(d.Run(() => SeatOf(d, a).ChatBubble!.ActiveSelf), "The chat of an account D blocked was shown.");
        Assert.DoesNotContain(d.Run(() => heardByD.Codes.ToList()), code => code is 175 or 176);

        // An emoji, then an index beyond the set, which shows the set's last emoji.
        b.Run(() => Chat(b).SendMessageEventEmoji(14));
        StepUntil(devices, () => new[] { a, c, d }.All(o => BubbleEmoji(o, b) == o.Run(() => Chat(o).emojiSprites[14])), Wait, "The emoji did not show everywhere.");
        b.Run(() => RoomEvents.Channel.RaiseEvent(new SendChatEmojiMessageEvent(5000, b.PlayFabId)));
        StepUntil(devices, () => new[] { a, c, d }.All(o => BubbleEmoji(o, b) == o.Run(() => Chat(o).emojiSprites[^1])), Wait, "An index beyond the set did not show the last emoji.");

        // C mutes A from A's card: A's next phrase reaches B and D but not C.
        OpenCard(c, a);
        c.Host.Tap(c.Run(() => Card(c).muteButton!));
        c.Host.Step();
        Assert.True(c.Run(() => Chat(c).IsMuted(a.PlayFabId)));
        Assert.Equal("Unmute", c.Run(() => Card(c).muteLabel!.Content));
        a.Run(() => Chat(a).SendMessageEvent("Well played"));
        StepUntil(devices, () => BubbleText(b, a) == "Well played", Wait, "The phrase did not reach the player who did not mute.");
        StepFor(devices, 1f);
        Assert.False(c.Run(() => SeatOf(c, a).ChatBubble!.ActiveSelf), "A muted seat's phrase was shown.");
    }

    [Fact]
    public async Task A_friend_request_asks_only_the_addressed_device_unless_requests_are_off_or_it_blocked_the_sender()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var a = OnlinePlayer.SignedIn(server.BaseAddress);
        using var b = OnlinePlayer.SignedIn(server.BaseAddress);
        using var c = OnlinePlayer.SignedIn(server.BaseAddress);
        using var d = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [a, b, c, d];
        d.Run(() => d.Game.Preferences.SetInt(StaticStrings.FriendsRequestesKey, 1));
        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, timeScale: 1f);
        WaitForStart(devices);

        // A adds B from B's card: only B is asked to add A back, and accepting makes them friends both ways.
        OpenCard(a, b);
        a.Host.Tap(a.Run(() => Card(a).addFriendButton!));
        StepUntil(devices, () => b.Run(() => Match(b).invitiationDialog!.IsShown), Wait, "The addressed player was not asked to add back.");
        Assert.Contains(a.Run(() => GameManager.Instance.nameMy), b.Run(() => Match(b).invitiationDialog!.text!.Content), StringComparison.Ordinal);
        Assert.True(a.Run(() => Match(a).addedFriendWindow!.ActiveSelf));
        Assert.False(c.Run(() => Match(c).invitiationDialog!.GameObject.ActiveSelf));
        Assert.False(d.Run(() => Match(d).invitiationDialog!.GameObject.ActiveSelf));
        b.Host.Tap(b.Run(() => Match(b).invitiationDialog!.acceptButton!));
        StepUntil(devices, () => b.Run(() => Match(b).addedFriendWindow!.ActiveSelf), Wait, "Accepting showed no confirmation.");
        Assert.Contains(b.PlayFabId, FriendIds(a));
        Assert.Contains(a.PlayFabId, FriendIds(b));

        // D switched friend requests off: asked nothing.
        CloseWindows(a);
        OpenCard(a, d);
        a.Host.Tap(a.Run(() => Card(a).addFriendButton!));
        StepUntil(devices, () => a.Run(() => Match(a).addedFriendWindow!.ActiveSelf), Wait, "The request to D was not confirmed.");
        StepFor(devices, 1f);
        Assert.False(d.Run(() => Match(d).invitiationDialog!.GameObject.ActiveSelf), "A player with friend requests off was asked.");

        // C blocks A from the card; A's request and chat no longer reach C, while B still hears A.
        OpenCard(c, a);
        c.Host.Tap(c.Run(() => Card(c).blockButton!));
        StepUntil(devices, () => c.Run(() => Card(c).blockLabel!.Content) == "Blocked", Wait, "The card did not say the account is blocked.");
        Assert.False(c.Run(() => Card(c).blockButton!.GetComponent<Button>()!.Interactable));
        CloseWindows(a);
        OpenCard(a, c);
        a.Host.Tap(a.Run(() => Card(a).addFriendButton!));
        StepUntil(devices, () => a.Run(() => Match(a).addedFriendWindow!.ActiveSelf), Wait, "The request to C was not confirmed to A.");
        a.Run(() => Chat(a).SendMessageEvent("Hello"));
        StepUntil(devices, () => BubbleText(b, a) == "Hello", Wait, "B did not hear A.");
        StepFor(devices, 1f);
        Assert.False(c.Run(() => Match(c).invitiationDialog!.GameObject.ActiveSelf), "A blocked account's friend request arrived.");
        Assert.False(c.Run(() => SeatOf(c, a).ChatBubble!.ActiveSelf), "A blocked account's chat was shown.");
    }

    private static GameGUIController Match(GameClient device) => OnlineMatchDriver.Match(device)!;

    private static ChatWindowController Chat(GameClient device) => Match(device).ChatWindow!.GetComponent<ChatWindowController>()!;

    private static PlayerInfoController Card(GameClient device) => Match(device).PlayerInfoWindow!.GetComponent<PlayerInfoController>()!;

    private static PlayerObject SeatOf(GameClient device, GameClient player) =>
        Match(device).playerObjects.Single(seat => seat.id == player.PlayFabId);

    private static string? BubbleText(GameClient device, GameClient sender) => device.Run(() =>
    {
        var seat = SeatOf(device, sender);
        return seat.ChatBubble!.ActiveSelf && seat.ChatBubbleText!.ActiveSelf ? seat.ChatBubbleText.GetComponent<Text>()!.Content : null;
    });

    private static Texture? BubbleEmoji(GameClient device, GameClient sender) => device.Run(() =>
    {
        var seat = SeatOf(device, sender);
        return seat.ChatBubble!.ActiveSelf && seat.ChatbubbleImage!.ActiveSelf ? seat.ChatbubbleImage.GetComponent<Image>()!.Texture : null;
    });

    /// <summary>Taps the other player's avatar on this device and waits for the card with their record.</summary>
    private static void OpenCard(GameClient device, GameClient player)
    {
        var avatar = device.Run(() => SeatOf(device, player).AvatarObject!.FindPath("Main/Avatar")!);
        device.Host.Tap(avatar);
        device.WaitUntil(() => Card(device).IsShown && Match(device).CurrentPlayerID == player.PlayFabId, "the player card");
        device.WaitUntil(() => Card(device).GamesPlayedValue!.Content != PlayerInfoController.Pending, "the card's statistics");
    }

    /// <summary>Closes the friend confirmation and the card by their own buttons, as the player would.</summary>
    private static void CloseWindows(GameClient device)
    {
        foreach (var close in new[] { "GameCanvas/AddedFriendWindow/Card/OkButton", "GameCanvas/PlayerInfoWindow/Window/Card/Close" })
        {
            if (device.IsShown(close))
            {
                device.Tap(close);
                device.Host.Step();
            }
        }
        Assert.False(device.Run(() => Card(device).IsShown || Match(device).addedFriendWindow!.ActiveSelf));
    }

    private static void StepFor(GameClient[] devices, float seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        StepUntil(devices, () => DateTime.UtcNow >= until, seconds + 5f, "unreachable");
    }

    /// <summary>Every event the device's room channel hands on, whoever it is from.</summary>
    private sealed class RecordingListener : IRoomEventListener
    {
        public List<byte> Codes { get; } = [];

        public void OnEvent(byte eventCode, object? content) => Codes.Add(eventCode);
    }

    private static void Block(GameClient player, GameClient other)
    {
        bool? done = null;
        player.Run(() => AccountServices.Current!.BlockPlayer(other.PlayFabId, () => done = true, _ => done = false));
        player.WaitUntil(() => done is not null, "the block");
        Assert.True(done);
    }

    /// <summary>The player's friends as the account service lists them, asked through the game's own client.</summary>
    private static List<string> FriendIds(GameClient player)
    {
        List<string>? ids = null;
        string? failure = null;
        player.Run(() => AccountServices.Current!.GetFriendsList(list => ids = [.. list.Select(f => f.PlayFabId)], error => failure = error.ToString()));
        player.WaitUntil(() => ids is not null || failure is not null, "the friends list");
        Assert.Null(failure);
        return ids!;
    }
}
