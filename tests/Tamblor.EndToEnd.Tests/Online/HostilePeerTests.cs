using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class HostilePeerTests(ServerFixture servers)
{
    private const string Dropped = "Dropped";

    [Fact]
    public async Task A_peer_at_the_table_that_sends_malformed_spoofed_and_out_of_turn_events_changes_nothing_and_the_game_plays_on()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        using var peer = await ProtocolPeer.InLobbyAsync(server.BaseAddress);
        GameClient[] devices = [player];

        peer.JoinRoom(Search(player, TwoPlayerButton));
        StepUntil(devices, () => peer.Received.Any(e => e.Code == (byte)EnumPhoton.StartGame), 20f, "The table never started.", peer.Step);
        peer.Send((byte)EnumPhoton.ReadyToPlay, 0);
        WaitForBoards(devices);
        StepUntil(devices, () => player.Run(() => OnlineMatchDriver.Match(player)?.AllPlayersReady == true), 20f, "The match never started.", peer.Step);

        var match = player.Run(() => OnlineMatchDriver.Match(player)!);
        var mine = player.Run(() => match.myIndex);
        var theirs = 1 - mine;
        var driver = new OnlineMatchDriver(devices) { Alongside = peer.PassingTurns(player, theirs) };
        driver.PlayTurns(4, 30f);

        // The player has rolled and is choosing a pawn: the moment a stray roll or move would do most harm.
        driver.Hold(player);
        var board = player.Run(() => (LudoGameController)GameManager.Instance.miniGame!);
        while (true)
        {
            driver.PlayUntil(() => player.Run(() => match.currentPlayerIndex == mine && DiceOffered(match)), 30f, "The turn never came back to the player.");
            player.Run(() => match.playerObjects[mine].Dice.RollDice());
            driver.PlayUntil(() => player.Run(() => Highlighted(match).Count > 0 || match.currentPlayerIndex != mine), 20f, "The roll never ended.");
            if (player.Run(() => Highlighted(match).Count > 0))
            {
                break;
            }
        }
        player.Run(() => player.Game.Time.TimeScale = 1f);
        var before = player.Run(() => Snapshot(match, board));
        var warnings = DropWarnings(player).Count;

        var me = player.PlayFabId;
        var junk = Junk(me, mine, peer.AccountId, theirs);
        foreach (var (code, content) in junk)
        {
            peer.Send(code, content);
        }
        var tooLong = new string('x', 5000) + ";" + peer.AccountId;
        peer.Send((byte)EnumPhoton.SendChatMessage, tooLong);

        driver.PlayUntil(() => DropWarnings(player).Count >= warnings + junk.Count && peer.Refused.Count > 0, 20f, "Not every stray event was dropped with a warning.");
        Assert.Equal(before, player.Run(() => Snapshot(match, board)));
        var logged = DropWarnings(player).Skip(warnings).ToList();
        Assert.Equal(junk.Count, logged.Count);
        Assert.All(logged, line => Assert.True(line.Length < 300 && !line.Contains('\n'), $"The warning repeats the peer's text: {line}"));
        Assert.Equal([(int)EnumPhoton.SendChatMessage], peer.Refused.Select(r => r.Code));
        Assert.Equal(RealtimeErrors.ContentTooLarge, peer.Refused[0].Error);

        // The player's own move still counts with the player's own roll, and the match goes on to its end.
        player.Run(() => player.Game.Time.TimeScale = FastClock);
        driver.Release(player);
        driver.PlayTurns(6, 30f);
        peer.LeaveRoom();
        driver.PlayUntil(() => player.Run(() => match.FinishWindowActive), 20f, "The player did not win when the peer left.");
        Assert.Equal([me], player.Run(() => match.playersFinished.Select(s => s.id).ToList()));
        Assert.DoesNotContain(player.Host.LogLines, line => line.Level == LogLevel.Error);
    }

    /// <summary>What the peer sends, every one of which the player's device must drop with a warning.</summary>
    private static List<(byte Code, RealtimeValue Content)> Junk(string me, int mySeat, string peer, int peerSeat) =>
    [
        // Wrong content type.
        ((byte)EnumGame.DiceRoll, 6),
        ((byte)EnumGame.PawnMove, RealtimeValue.None),
        ((byte)EnumPhoton.NextPlayerTurn, $"{peerSeat}"),
        ((byte)EnumPhoton.FinishedGame, 5),
        // Over-long, within what the server relays; the second one's seat is the peer's own and reaches the board.
        ((byte)EnumGame.DiceRoll, "6;" + new string('7', 3000)),
        ((byte)EnumGame.PawnMove, $"0;{peerSeat};6;\nError: forged line " + new string('9', 3000)),
        // Speaking for someone else.
        ((byte)EnumPhoton.SendChatMessage, "Nice move;" + me),
        ((byte)EnumPhoton.SendChatEmojiMessage, "3;" + me),
        ((byte)EnumPhoton.AddFriend, $"{me};Someone;{peer}"),
        ((byte)EnumPhoton.FinishedGame, me),
        // Playing the other player's seat.
        ((byte)EnumGame.DiceRoll, $"6;{mySeat}"),
        ((byte)EnumGame.PawnMove, $"0;{mySeat};6"),
        ((byte)EnumPhoton.NextPlayerTurn, mySeat),
        // Room control from a player who is not the master client.
        ((byte)EnumPhoton.BeginPrivateGame, RealtimeValue.None),
        ((byte)EnumPhoton.StartWithBots, RealtimeValue.None),
        ((byte)EnumPhoton.StartGame, RealtimeValue.None),
        // Ready once more, to start a table before its other players.
        ((byte)EnumPhoton.ReadyToPlay, 0),
        // Its own seat, out of turn.
        ((byte)EnumGame.DiceRoll, $"6;{peerSeat}"),
        ((byte)EnumGame.PawnMove, $"0;{peerSeat};6"),
    ];

    private static List<string> DropWarnings(GameClient device) =>
        [.. device.Host.LogLines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith(Dropped, StringComparison.Ordinal)).Select(l => l.Message)];

    private static bool DiceOffered(GameGUIController match) =>
        match.playerObjects[match.myIndex].Dice is { button.ActiveInHierarchy: true };

    private static List<int> Highlighted(GameGUIController match) =>
        [.. match.playerObjects[match.myIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!)
            .Where(p => p.tapButton?.ActiveInHierarchy == true).Select(p => p.index)];

    /// <summary>The board, the value being played, the pawns offered and whether the countdown runs.</summary>
    private static string Snapshot(GameGUIController match, LudoGameController board)
    {
        var countdown = match.playerObjects[match.currentPlayerIndex].timer!.GetComponent<UpdatePlayerTimer>()!;
        var dice = string.Join(",", match.playerObjects.Select(s => s.dice!.GetComponent<GameDiceController>()!.diceAnim?.ActiveSelf));
        return $"{OnlineMatchDriver.Board(match)} steps {board.steps} offered {string.Join(",", Highlighted(match))} paused {countdown.paused} rolling {dice}";
    }
}
