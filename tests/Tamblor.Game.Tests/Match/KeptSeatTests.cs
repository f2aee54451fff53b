/*
 * Follows a remote seat that is taken over by the computer and then given back. The local player
 * is placed first, so no turn of its own comes up, and the hand-back has to happen at the start of
 * a computer turn. KeptSeatRoom stands in for the network room: the test edits its Present set and
 * then tells the match about the change. The result is read from the SeatBack events sent on the
 * channel.
 */
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Tests.Match;

/// <summary>A kept seat whose player comes back while the only other person at the table is placed already.</summary>
public sealed class KeptSeatTests
{
    private const string Remote = "REMOTE";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_placed_master_hands_the_seat_back_at_the_start_of_a_computer_turn(bool master)
    {
        using var fixture = new MatchFixture(4, remotePlayers: [Remote]);
        var match = fixture.Match;
        var room = new KeptSeatRoom(master, Remote);
        fixture.Run(() => MatchRoom.Current = room);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var remoteSeat = fixture.Host.Run(() => match.GetPlayerPosition(Remote));

        fixture.Run(() => match.SetFinishGame(MatchFixture.MyId, true));
        // The room is changed before the match is told, so that IsInRoom already agrees with the
        // news.
        room.Present.Remove(Remote);
        fixture.Run(() => match.OnPlayerAway(Remote));
        Assert.True(fixture.Host.RunUntil(() => match.AwaySeats.Contains(remoteSeat), 30f), "the computer never took the empty seat");
        room.Present.Add(Remote);
        fixture.Run(() => match.OnPlayerBackInRoom(Remote));
        // The result is not asserted, because for a client that is not master running out the 120
        // seconds is the expected outcome.
        fixture.Host.RunUntil(() => HandBacks(fixture).Count > 0, 120f);

        var handBacks = HandBacks(fixture);
        if (!master)
        {
            Assert.Empty(handBacks);
            Assert.Contains(remoteSeat, match.AwaySeats);
            return;
        }
        var back = Assert.Single(handBacks);
        Assert.Equal((match.myIndex, remoteSeat), (back.Sender, back.Seat));
        // The event names the seat on turn, which must be a computer's and not the returning seat
        // itself.
        Assert.NotEqual(remoteSeat, back.Turn);
        Assert.True(match.playerObjects[back.Turn].isBot);
        // The board sent along must carry the local player's placing, or the returning player
        // would take that seat for one still in play.
        Assert.Equal(SeatStanding.Placed, back.Board.Seats[match.myIndex].Standing);
        Assert.Empty(match.AwaySeats);
        Assert.False(match.playerObjects[remoteSeat].isBot);
    }

    /// <summary>
    /// Decodes the sent events afresh on each call, so it can serve both as the condition of the
    /// wait and for the final check.
    /// </summary>
    private static List<SeatBackEvent> HandBacks(MatchFixture fixture) =>
        [.. fixture.Channel.Sent.Where(e => e.Code == (byte)EnumPhoton.SeatBack).Select(e => SeatBackEvent.Decode(e.Content)!)];

    private sealed class KeptSeatRoom(bool master, params string[] present) : IMatchRoom
    {
        public HashSet<string> Present { get; } = [MatchFixture.MyId, .. present];

        public string Name => "kept-seat-room";

        public string AccountId => MatchFixture.MyId;

        public int SeatKeptSeconds => 90;

        public bool IsMasterClient => master;

        public bool IsInRoom(string nickName) => Present.Contains(nickName);

        /// <summary>
        /// Does nothing, so membership changes only through Present.
        /// </summary>
        public void LeaveRoom()
        {
        }
    }
}
