/*
 * Covers OnPlayerLeftRoom, called with the id of a remote seat while the match runs. With several
 * seats left, the match must take the leaver out of play and move the turn on. With a single seat
 * left, it must place that seat and open the result window.
 */
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>Another player leaving the room: the seat goes out of play, its pawns go home, the turn and the match go on without it.</summary>
public sealed class DepartureTests
{
    [Fact]
    public void The_player_on_turn_leaving_gives_the_turn_to_the_next_seat_and_sends_the_pawns_home()
    {
        using var fixture = new MatchFixture(4, firstPlayer: 1, remotePlayers: ["REMOTE"]);
        var match = fixture.Match;
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var leaver = fixture.OnTurn;
        Assert.Equal("REMOTE", leaver.id);
        var pawn = leaver.Pawn(0);
        // The pawn is put on square 5 by hand, both in its own position and in the square's list,
        // because a leaver with all pawns at home would not show whether they are sent back.
        // Leaving in the same call gives the match no frame in between.
        fixture.Run(() =>
        {
            pawn.currentPosition = 5;
            pawn.isOnBoard = true;
            pawn.Squares[5].AddPawn(pawn);
            match.OnPlayerLeftRoom("REMOTE");
        });
        fixture.Host.Advance(1f);

        Assert.Equal(2, match.currentPlayerIndex);
        Assert.Equal(3, match.ActivePlayersInRoom);
        Assert.False(match.IsSeatPlaying(1));
        // Position -1 means the pawn is at home. The square must let go of it as well, or it would
        // still count as standing there.
        Assert.Equal(-1, pawn.currentPosition);
        Assert.DoesNotContain(pawn, pawn.Squares[5].pawns);
        Assert.False(leaver.dice!.ActiveSelf);
        var panel = leaver.AvatarObject!.GetComponent<PlayerAvatarController>()!;
        Assert.True(panel.leftRoomObject!.ActiveSelf);
        Assert.Equal(string.Empty, panel.Name!.Content);
        Assert.Equal(1, fixture.SoundCount("player-left"));
    }

    [Fact]
    public void When_the_only_other_player_leaves_the_local_player_is_placed_first_and_the_window_opens()
    {
        using var fixture = new MatchFixture(2, remotePlayers: ["REMOTE"]);
        fixture.Run(() => fixture.Match.OnPlayerLeftRoom("REMOTE"));

        Assert.True(fixture.Match.FinishWindowActive);
        // The leaver gets no place at all, so the second row of the window stays hidden.
        Assert.Equal([fixture.Me], fixture.Match.playersFinished);
        Assert.Equal(fixture.Me.name, fixture.ResultWindow.Names[0].Content);
        Assert.False(fixture.ResultWindow.AvatarsMain[1].ActiveSelf);
    }
}
