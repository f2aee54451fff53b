/*
 * Tests HoldIfEarly, which decides whether an event from a remote seat must wait because the match
 * here is still playing computer seats that come before it. It takes the event code, the sender's
 * id, the content and a callback. True means the match has taken the event and runs the callback
 * later, and false leaves the event to the caller. Departures through OnPlayerLeftRoom join the
 * same queue, so they cannot overtake events that came first. The callbacks here just record or
 * count, so the events themselves change nothing in the match.
 */
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>A remote player who comes after computer seats, at a four-seat table the local player shares with them.</summary>
public sealed class EarlyTurnEventTests
{
    private const string Remote = "zREMOTE";

    /// <summary>
    /// Seats are 0 local, 1 and 2 computer, 3 remote. With seat 1 on turn, only computer seats 1
    /// and 2 come before seat 3, so its roll waits. With seat 0 on turn a person comes first, and
    /// with seat 3 on turn nothing does, so neither case is held.
    /// </summary>
    [Theory]
    [InlineData("the computer seat right before the remote seat", 2, (byte)EnumGame.DiceRoll, "4;3", true)]
    [InlineData("a computer seat with another computer seat between", 1, (byte)EnumGame.DiceRoll, "4;3", true)]
    [InlineData("a computer seat, for the remote seat's placing", 2, (byte)EnumPhoton.FinishedGame, Remote, true)]
    [InlineData("the local player", 0, (byte)EnumGame.DiceRoll, "4;3", false)]
    [InlineData("the local player, for the remote seat's end of turn", 0, (byte)EnumPhoton.NextPlayerTurn, 3, false)]
    [InlineData("the remote seat itself", 3, (byte)EnumGame.DiceRoll, "4;3", false)]
    public void A_remote_seats_event_waits_only_while_nothing_but_computer_seats_come_before_it(string onTurn, int seatOnTurn, byte code, object content, bool held)
    {
        using var fixture = Started(firstPlayer: 2);
        var match = fixture.Match;
        var delivered = new List<byte>();

        var kept = fixture.Host.Run(() =>
        {
            // The turn is set and the event offered in one call, so no frame can move the turn in
            // between.
            match.currentPlayerIndex = seatOnTurn;
            return match.HoldIfEarly(code, Remote, content, () => delivered.Add(code));
        });

        Assert.True(held == kept, $"With {onTurn} on turn the event was {(kept ? "" : "not ")}held.");
        // This holds for the cases not held too: HoldIfEarly does not run the callback itself
        // then, and the caller has to play the event.
        Assert.Empty(delivered);
    }

    [Fact]
    public void Held_events_are_handed_on_in_order_once_the_seats_turn_begins_and_later_ones_queue_behind_them()
    {
        using var fixture = Started(firstPlayer: 2);
        var match = fixture.Match;
        var delivered = new List<(byte Code, int OnTurn)>();
        // Records the seat on turn at the moment of delivery, which proves that the event was
        // handed on during seat 3's turn and not before.
        void Offer(EnumGame code, object content) => fixture.Host.Run(() =>
            Assert.True(match.HoldIfEarly((byte)code, Remote, content, () => delivered.Add(((byte)code, match.currentPlayerIndex)))));

        Offer(EnumGame.DiceRoll, "6;3");
        Offer(EnumGame.PawnMove, "0;3;6");
        // Not turn events, yet they must not overtake the ones already waiting.
        fixture.Host.Run(() => Assert.True(match.HoldIfEarly((byte)EnumPhoton.FinishedGame, Remote, Remote, () => delivered.Add(((byte)EnumPhoton.FinishedGame, match.currentPlayerIndex)))));
        fixture.Host.Run(() => Assert.True(match.HoldIfEarly((byte)EnumPhoton.NextPlayerTurn, Remote, 3, () => delivered.Add(((byte)EnumPhoton.NextPlayerTurn, match.currentPlayerIndex)))));
        // A frame with seat 2 still on turn must release nothing.
        fixture.Host.Step();
        Assert.Empty(delivered);

        Assert.True(fixture.Host.RunUntil(() => delivered.Count == 4, 60f), "The held events were never handed on.");
        Assert.Equal(
            [((byte)EnumGame.DiceRoll, 3), ((byte)EnumGame.PawnMove, 3), ((byte)EnumPhoton.FinishedGame, 3), ((byte)EnumPhoton.NextPlayerTurn, 3)],
            delivered);
    }

    [Fact]
    public void While_one_remote_seat_waits_the_next_remote_seats_events_wait_too()
    {
        // Seat 1 is a computer, seats 2 and 3 are the two remote players. A person in seat 2
        // stands between the turn and seat 3, so seat 3's roll would not wait on its own account.
        // It waits because seat 2 already has an event in the queue.
        const string first = "zFIRST", second = "zSECOND";
        using var fixture = new MatchFixture(4, firstPlayer: 1, remotePlayers: [first, second]);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var match = fixture.Match;
        Assert.True(match.playerObjects[1].isBot);
        Assert.Equal([first, second], fixture.Host.Run(() => new[] { match.playerObjects[2].id, match.playerObjects[3].id }));

        var held = fixture.Host.Run(() =>
        {
            match.currentPlayerIndex = 1;
            // The order matters: the first seat's roll has to be waiting before the second one is
            // offered.
            return (
                First: match.HoldIfEarly((byte)EnumGame.DiceRoll, first, "4;2", () => { }),
                Second: match.HoldIfEarly((byte)EnumGame.DiceRoll, second, "5;3", () => { }));
        });

        Assert.True(held.First, "the first remote seat's roll was handed on while the computer seat still plays");
        Assert.True(held.Second, "the second remote seat's roll was handed on (and dropped) before the first remote seat's turn was over");
    }

    [Fact]
    public void A_departure_that_comes_behind_held_events_is_played_after_them()
    {
        const string first = "zFIRST", second = "zSECOND";
        using var fixture = new MatchFixture(4, firstPlayer: 1, remotePlayers: [first, second]);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var match = fixture.Match;
        var delivered = 0;

        fixture.Host.Run(() =>
        {
            // The departure of seat 3 must queue behind this roll of seat 2, although it comes
            // from another player.
            Assert.True(match.HoldIfEarly((byte)EnumGame.DiceRoll, first, "4;2", () => delivered++));
            match.OnPlayerLeftRoom(second);
        });

        Assert.True(fixture.Host.Run(() => match.IsSeatPlaying(3)), "the departure was played before the roll that came first");
        Assert.True(fixture.Host.RunUntil(() => !match.IsSeatPlaying(3), 60f), "the departure was never played");
        Assert.Equal(1, delivered);
    }

    [Fact]
    public void A_seat_keeps_only_a_few_and_what_it_sent_before_leaving_is_played_before_it_leaves()
    {
        using var fixture = Started(firstPlayer: 2);
        var match = fixture.Match;
        var delivered = 0;
        fixture.Host.Run(() =>
        {
            // The loop offers one event more than a seat may keep. The surplus one is dropped with
            // a warning, but HoldIfEarly still returns true, so the caller does not play it out of
            // turn.
            for (var i = 0; i <= EarlyTurnEvents.PerSeat; i++)
            {
                Assert.True(match.HoldIfEarly((byte)EnumGame.DiceRoll, Remote, "2;3", () => delivered++));
            }
        });
        Assert.Single(fixture.Host.LogLines, line => line.Level == LogLevel.Warning && line.Message.StartsWith("Dropped event 50 of seat 3", StringComparison.Ordinal));

        // The leaver's own rolls are still waiting, so the seat stays in play until they have been
        // handed on.
        fixture.Host.Run(() => match.OnPlayerLeftRoom(Remote));
        Assert.True(fixture.Host.Run(() => match.IsSeatPlaying(3)));
        Assert.True(fixture.Host.RunUntil(() => !match.IsSeatPlaying(3), 60f), "the departure was never played");
        Assert.Equal(EarlyTurnEvents.PerSeat, delivered);
    }

    /// <summary>
    /// Builds the table most tests here share and checks its layout, since their expectations rest
    /// on the remote player in seat 3 and computers in seats 1 and 2.
    /// </summary>
    private static MatchFixture Started(int firstPlayer)
    {
        var fixture = new MatchFixture(4, firstPlayer: firstPlayer, remotePlayers: [Remote]);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        Assert.True(fixture.Match.AllPlayersReady);
        Assert.Equal(Remote, fixture.Match.playerObjects[3].id);
        Assert.True(fixture.Match.playerObjects[1].isBot && fixture.Match.playerObjects[2].isBot);
        return fixture;
    }
}
