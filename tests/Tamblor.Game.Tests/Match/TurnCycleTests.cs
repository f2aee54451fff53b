/*
 * Covers how seats map to places on the screen and how the turn moves between them. Seats are
 * ordered by id, while display positions start at the local player, so the two numberings differ
 * whenever the local player is not seat 0. The board also has an orientation, which decides the
 * colour at a position. The later tests pass the turn directly, by letting computers play, and by
 * delivering a remote player's announcement through the recording channel.
 */
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>Seating around the board and passing the turn from seat to seat.</summary>
public sealed class TurnCycleTests
{
    /// <summary>
    /// An id starting with 0 sorts before the computers' ids and "zzLocal" sorts after them, which
    /// gives the local player the first or the last seat.
    /// </summary>
    [Theory]
    [InlineData(2, MatchFixture.MyId, 0)]
    [InlineData(2, "zzLocal", 1)]
    [InlineData(4, MatchFixture.MyId, 0)]
    [InlineData(4, "zzLocal", 3)]
    public void The_local_player_sits_at_display_position_0_and_the_others_keep_their_seat_order_around_the_board(int seats, string myId, int mySeat)
    {
        using var fixture = new MatchFixture(seats, myId: myId);
        var match = fixture.Match;

        Assert.Equal([.. match.playerObjects.Select(p => p.id).Order(StringComparer.Ordinal)], match.playerObjects.Select(p => p.id));
        Assert.Equal(mySeat, match.myIndex);
        Assert.Equal(myId, fixture.Me.id);
        Assert.Same(match.PlayersPawns[0].objectsArray, fixture.Me.pawns);
        // Two players sit opposite each other, at positions 0 and 2; four fill the positions in
        // order.
        var positions = seats == 2 ? new[] { 0, 2 } : [0, 1, 2, 3];
        for (var step = 0; step < seats; step++)
        {
            // Walks the seats from the local one and wraps round: with mySeat 3 of 4, steps 0 to 3
            // visit seats 3, 0, 1 and 2.
            var seatIndex = (mySeat + step) % seats;
            var seat = match.playerObjects[seatIndex];
            var position = positions[step];
            Assert.Same(match.PlayersPawns[position].objectsArray, seat.pawns);
            Assert.Same(match.PlayersDices[position], seat.dice);
            Assert.Same(match.PlayersTimers[position], seat.timer);
            // A pawn carries its seat index, not its display position, so rules that use
            // playerIndex do not depend on who is looking.
            Assert.All(seat.pawns, pawn => Assert.Equal(seatIndex, pawn.GetComponent<LudoPawnController>()!.playerIndex));
            Assert.Equal(seat.name, seat.AvatarObject!.GetComponent<PlayerAvatarController>()!.Name!.Content);
        }
        // Positions without a seat must be hidden along with their pawns, as 1 and 3 are in a
        // match for two.
        for (var position = 0; position < 4; position++)
        {
            var used = positions.Contains(position);
            Assert.Equal(used, match.Players[position].ActiveSelf);
            Assert.All(match.PlayersPawns[position].objectsArray, pawn => Assert.Equal(used, pawn.ActiveSelf));
        }
    }

    /// <summary>
    /// A quarter turn moves the colours on by one position, so position k shows unturned colour (k
    /// - r + 4) % 4. For r = 1, position 0 takes entry 3, yellow, and position 1 takes entry 0,
    /// blue.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, new[] { "blue", "red", "green", "yellow" })]
    [InlineData(1, -90f, new[] { "yellow", "blue", "red", "green" })]
    [InlineData(2, -180f, new[] { "green", "yellow", "blue", "red" })]
    [InlineData(3, -270f, new[] { "red", "green", "yellow", "blue" })]
    public void The_board_turns_by_quarters_and_every_display_position_takes_the_colour_that_comes_with_the_turn(int r, float rotation, string[] colours)
    {
        using var fixture = new MatchFixture(4);
        var match = fixture.Match;
        var named = new Dictionary<string, Color> { ["red"] = match.colorRed, ["blue"] = match.colorBlue, ["green"] = match.colorGreen, ["yellow"] = match.colorYellow };

        Assert.Equal(rotation, BoardOrientation.Rotation(r));
        Assert.Equal(colours.Select(c => named[c]), Enumerable.Range(0, 4).Select(k => BoardOrientation.ColourAt(r, k, match.UnturnedColours)));

        // The checks below use the orientation the match itself holds, so they do not depend on
        // which of the four it got.
        var drawn = match.boardOrientation;
        Assert.Equal(BoardOrientation.Rotation(drawn), match.ludoBoard!.Rotation);
        for (var k = 0; k < 4; k++)
        {
            var colour = BoardOrientation.ColourAt(drawn, k, match.UnturnedColours);
            Assert.Equal(colour, match.diceBackgrounds[k]!.Color);
            // The single and the multiple pawn pictures must both take the colour, or a pawn would
            // change colour when the board swaps one for the other.
            Assert.All(match.playersPawnsColors[k].objectsArray.Concat(match.playersPawnsMultiple[k].objectsArray), picture => Assert.Equal(colour, picture.Color));
        }
    }

    [Theory]
    [InlineData(MyGameMode.Classic, false)]
    [InlineData(MyGameMode.Master, true)]
    [InlineData(MyGameMode.Quick, true)]
    public void Master_and_Quick_lock_every_seats_home_until_it_captures(MyGameMode mode, bool locked)
    {
        using var fixture = new MatchFixture(4, mode);
        Assert.Equal(locked, fixture.Manager.needToKillOpponentToEnterHome);
        Assert.All(fixture.Match.playerObjects, seat => Assert.Equal(locked, seat.homeLockObjects!.ActiveSelf));
    }

    /// <summary>
    /// With seats 3 and 0 gone, passing from 2 tries 3, wraps to 0 and stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 1)]
    [InlineData(3, new int[0], 0)]
    [InlineData(0, new[] { 1, 2 }, 3)]
    [InlineData(2, new[] { 3, 0 }, 1)]
    public void Passing_the_turn_skips_seats_that_no_longer_play_and_wraps_round(int from, int[] gone, int expected)
    {
        using var fixture = new MatchFixture(4);
        var match = fixture.Match;
        fixture.Run(() =>
        {
            foreach (var seat in gone)
            {
                // Clearing Active on the avatar controller is how a seat is taken out of the
                // rotation here; it stays in playerObjects, so seat numbers do not shift.
                match.playerObjects[seat].AvatarObject!.GetComponent<PlayerAvatarController>()!.Active = false;
            }
            match.setCurrentPlayerIndex(from);
        });

        Assert.Equal(expected, match.currentPlayerIndex);
        // The controller's index and the manager's currentPlayer both hold the turn and have to
        // change together.
        Assert.Same(match.playerObjects[expected], fixture.Manager.currentPlayer);
    }

    [Fact]
    public void The_first_turn_waits_for_readiness_and_a_computer_seat_passes_its_turn_without_an_announcement()
    {
        using var fixture = new MatchFixture(4, firstPlayer: 1);
        var match = fixture.Match;
        Assert.False(match.AllPlayersReady);
        // The count is already complete, yet AllPlayersReady turns true only when the readiness
        // poll runs, which is why the clock is advanced next.
        Assert.Equal(4, fixture.Manager.readyPlayersCount);

        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        Assert.True(match.AllPlayersReady);
        Assert.Equal(1, match.currentPlayerIndex);
        Assert.True(fixture.OnTurn.isBot);
        Assert.True(fixture.OnTurn.timer!.ActiveSelf);
        Assert.All(match.playerObjects.Where(seat => seat != fixture.OnTurn), seat => Assert.False(seat.timer!.ActiveSelf));

        // Starting from seat 1, the turn has to go through the computers in seats 2 and 3 before
        // it wraps to the local player.
        Assert.True(fixture.Host.RunUntil(() => match.currentPlayerIndex == 0, 60f), "The computer seats never passed the turn round to the local player.");
        Assert.DoesNotContain(fixture.Channel.Sent, e => e.Code == (byte)EnumPhoton.NextPlayerTurn);
        // The local player's readiness does go out over the channel, so the missing turn
        // announcements are not due to a silent channel.
        Assert.Contains(fixture.Channel.Sent, e => e.Code == (byte)EnumPhoton.ReadyToPlay && Equals(e.Content, 0));
        Assert.True(fixture.MayRoll);
        Assert.True(fixture.Manager.isMyTurn);
    }

    [Fact]
    public void A_remote_players_turn_passes_only_on_its_announcement_and_a_repeated_or_stale_one_changes_nothing()
    {
        // "REMOTE" sorts after the local id and so takes seat 1, which also starts.
        using var fixture = new MatchFixture(2, firstPlayer: 1, remotePlayers: ["REMOTE"]);
        var match = fixture.Match;
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        Assert.Equal("REMOTE", fixture.OnTurn.id);

        // Runs past the remote player's time: the timer picture empties, but the turn stays until
        // that player's announcement arrives.
        fixture.Host.Advance(fixture.Manager.playerTime + 2f);
        Assert.Equal(1, match.currentPlayerIndex);
        Assert.Equal(0f, fixture.OnTurn.timer!.GetComponent<Tamblor.Engine.UI.Image>()!.FillAmount);

        // The number is the seat whose turn ends. Seat 0 is not on turn, so 0 is ignored; 1 passes
        // the turn to seat 0; a second 1 then no longer fits the seat on turn and is ignored.
        fixture.Run(() => fixture.Channel.Deliver((byte)EnumPhoton.NextPlayerTurn, 0));
        Assert.Equal(1, match.currentPlayerIndex);
        fixture.Run(() => fixture.Channel.Deliver((byte)EnumPhoton.NextPlayerTurn, 1));
        Assert.Equal(0, match.currentPlayerIndex);
        Assert.True(fixture.MayRoll);
        fixture.Run(() => fixture.Channel.Deliver((byte)EnumPhoton.NextPlayerTurn, 1));
        Assert.Equal(0, match.currentPlayerIndex);
    }
}
