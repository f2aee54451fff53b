using Tamblor.Game.Rules;
using Tamblor.Sim;

namespace Tamblor.Game.Tests.Rules;

/// <summary>
/// Boards on which pawns still move but perhaps no seat can ever finish. Each seat is written as its pawns in
/// order: a path index, "-" for the pocket, "h" for home, "jN" for the next two pawns joined on index N; a leading
/// "!" means the seat has captured, a leading "x" that it no longer plays. Blockades are written seat@index.
/// </summary>
public class PermanentPositionTests
{
    // Four seats: seat k's index i is loop square (13k + i) mod 52, so seat 0's index 50 is seat 1's 37, seat 2's 24 and seat 3's 11.
    private const string BehindOne = "!30 40 52 h";
    private const string BehindTwo = "!10 30 45 52";
    private const string BehindThree = "!- 20 45 h";

    [Theory]
    // A seat that never captured has both joints on its last shared square: nobody passes, lands on or captures it,
    // it can never move again, and every other seat has a pawn behind it.
    [InlineData(MyGameMode.Master, "j50 j50", BehindOne, BehindTwo, BehindThree, "0@50", true)]
    // Once that seat has captured, its joints step into the home column.
    [InlineData(MyGameMode.Master, "!j50 j50", BehindOne, BehindTwo, BehindThree, "", false)]
    // One square earlier the joints can still step forward.
    [InlineData(MyGameMode.Master, "j49 j49", BehindOne, BehindTwo, BehindThree, "", false)]
    // A seat whose every pawn is past the blockade or home can still finish...
    [InlineData(MyGameMode.Master, "j50 j50", "!40 45 52 h", BehindTwo, BehindThree, "0@50", false)]
    // ...unless it no longer plays.
    [InlineData(MyGameMode.Master, "j50 j50", "x!40 45 52 h", BehindTwo, BehindThree, "0@50", true)]
    // Two joints of two pawns each are stuck too, but an opponent joint can land on either and capture it.
    [InlineData(MyGameMode.Master, "j49 j50", BehindOne, BehindTwo, BehindThree, "", false)]
    // Only a joint captures a joint: seats with a single pawn left behind can never capture two stuck joints...
    [InlineData(MyGameMode.Master, "j49 j50", "!9 h h h", "x!h h h h", "!h 5 h h", "0@49 0@50", true)]
    // ...while a seat with two pawns behind can make a joint.
    [InlineData(MyGameMode.Master, "j49 j50", "!9 5 h h", "x!h h h h", "!h 5 h h", "", false)]
    // A joint right behind a permanent blockade is shut in with it, whether or not its seat has captured.
    [InlineData(MyGameMode.Master, "j50 j50", "!j36 j36", BehindTwo, BehindThree, "0@50 1@36", true)]
    // A seat that never captured but has a free pawn may still capture and open its home column.
    [InlineData(MyGameMode.Master, "j50 - 3", BehindOne, BehindTwo, BehindThree, "", false)]
    // Joints in a home column always move on: the foremost one can reach home.
    [InlineData(MyGameMode.Master, "!j54 j55", BehindOne, BehindTwo, BehindThree, "", false)]
    // Without joints nothing blocks for ever; a seat that never captured can still capture while a pawn is free.
    [InlineData(MyGameMode.Quick, "50 50 50 50", "30 40 45 48", "10 30 45 50", "- 20 45 47", "", false)]
    public void A_match_goes_on_while_some_seat_still_playing_can_finish(
        MyGameMode mode, string seat0, string seat1, string seat2, string seat3, string blockades, bool endless)
    {
        using var f = Board(mode, seat0, seat1, seat2, seat3);
        var positions = new PermanentPositions();
        var canFinish = f.Run(() => positions.CanAnySeatFinish(f.Seats, f.Match, GameManager.Instance));
        Assert.Equal(Squares(f, blockades), positions.Blockades.OrderBy(b => Array.IndexOf(f.Board.Loop, b)));
        Assert.Equal(!endless, canFinish);
        Assert.Equal(endless, f.Run(() => f.Controller.IsMatchEndless()));
        Assert.False(f.Run(() => f.Controller.IsMatchFrozen()), "pawns can still move on every board here");
    }

    [Fact]
    public void A_seat_stuck_at_its_last_shared_square_can_never_capture_again()
    {
        using var f = Board(MyGameMode.Master, "j50 j50", BehindOne, BehindTwo, BehindThree);
        var positions = new PermanentPositions();
        f.Run(() => positions.Evaluate(f.Seats, f.Match, GameManager.Instance));
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(positions.CanNeverCapture));
    }

    [Fact]
    public void An_endless_match_ends_at_the_next_roll_with_the_seats_placed_by_progress()
    {
        using var f = Board(MyGameMode.Master, "j50 j50", BehindOne, BehindTwo, BehindThree);
        f.TurnOf(2);
        f.Run(() => f.Seats[2].Dice.SetDiceValue());
        // Progress: seat 0 200, seat 1 30 + 40 + 52 + 60, seat 2 10 + 30 + 45 + 52, seat 3 -20 + 20 + 45 + 60.
        Assert.Equal([f.Seats[0], f.Seats[1], f.Seats[2], f.Seats[3]], f.Match.StalledOrder);
        Assert.Empty(f.Controller.botPawns);
        f.Wait(3f);
        Assert.Empty(f.Match.TurnsPassedAt);
    }

    [Theory]
    [InlineData(11400714819323204511UL)]
    [InlineData(11400714819323246017UL)]
    public void Four_seat_Master_matches_that_ran_for_ever_now_end_by_progress(ulong seed)
    {
        var outcome = SimRunner.Play(4, MyGameMode.Master, seed, 0.25f);
        Assert.True(outcome.Finished);
        Assert.Equal(StallKind.NoSeatCanFinish, outcome.Stall);
        Assert.InRange(outcome.Turns, 1, 4700);
    }

    private static BoardFixture Board(MyGameMode mode, params string[] seats)
    {
        var f = new BoardFixture(mode, "_BOT0", "_BOT1", "_BOT2", "_BOT3");
        for (var s = 0; s < seats.Length; s++)
        {
            var seatText = seats[s];
            if (seatText.StartsWith('x'))
            {
                f.Match.Playing[s] = false;
                seatText = seatText[1..];
            }
            if (seatText.StartsWith('!'))
            {
                f.Seats[s].canEnterHome = true;
                seatText = seatText[1..];
            }
            var pawn = 0;
            foreach (var token in seatText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.StartsWith('j'))
                {
                    f.Joint(s, pawn, pawn + 1, int.Parse(token[1..], System.Globalization.CultureInfo.InvariantCulture));
                    pawn += 2;
                    continue;
                }
                f.Stand(s, pawn++, token switch
                {
                    "-" => -1,
                    "h" => LudoGameController.HomeIndex,
                    _ => int.Parse(token, System.Globalization.CultureInfo.InvariantCulture),
                });
            }
        }
        return f;
    }

    private static IEnumerable<LudoPathObjectController> Squares(BoardFixture f, string blockades) =>
        blockades.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(b => b.Split('@'))
            .Select(b => f.SquareOf(int.Parse(b[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(b[1], System.Globalization.CultureInfo.InvariantCulture)))
            .OrderBy(b => Array.IndexOf(f.Board.Loop, b));
}
