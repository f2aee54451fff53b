/*
 * Follows a whole move from the shown dice value to its outcome: walking, capturing, joining or
 * splitting, reaching home, and then another roll or the passing of the turn. The tests place
 * pawns first, name the seat to move with TurnOf, show a value with Shown and advance the clock
 * with Wait before reading the result. That order matters, because the move plays out over game
 * time. Outcomes are read from pawns, squares and seats, and from the sounds, vibrations and
 * passed turns that the fixture records.
 */
using System.Numerics;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Game.Tests.Rules;

public class MoveSettlingTests
{
    // Seat s of four sits in corner s, whose path index i stands on loop square 13 s + i.
    private static int IndexOnLoop(int seat, int loopSquare) => ((loopSquare - 13 * seat) % 52 + 52) % 52;

    // One entry per capturing move: the pawn that settled it and the pawns sent back.
    private static List<(LudoPawnController, int)> RecordCaptures(BoardFixture f)
    {
        // Subscribe before the dice value is shown, since captures raised earlier are not
        // collected.
        var captures = new List<(LudoPawnController, int)>();
        f.Controller.PawnsCaptured += (capturer, pawns) => captures.Add((capturer, pawns));
        return captures;
    }

    [Fact]
    public void Landing_on_two_lone_opponents_captures_both_and_gives_one_extra_roll()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1", "_BOT2", "_BOT3");
        // Loop square 4 is index 43 for seat 1 (4 - 13 = -9, plus 52) and index 30 for seat 2 (4 -
        // 26 = -22, plus 52).
        f.Stand(1, 0, IndexOnLoop(1, 4));
        f.Stand(2, 0, IndexOnLoop(2, 4));
        f.Stand(0, 0, 1);
        var captures = RecordCaptures(f);
        f.TurnOf(0);
        // With a 3 the pocket pawns cannot leave, so the one movable pawn walks without a MakeMove
        // call, even for a human seat.
        f.Shown(3);
        f.Wait(3f);
        // One move raises one event carrying the number of pawns, not one event per captured pawn;
        // the capture sound below, in contrast, plays twice.
        Assert.Equal([(f.Pawn(0, 0), 2)], captures);
        Assert.Equal(-1, f.Pawn(1, 0).currentPosition);
        Assert.Equal(-1, f.Pawn(2, 0).currentPosition);
        Assert.Equal([f.Pawn(0, 0)], f.SquareOf(0, 4).pawns);
        Assert.True(f.Seats[0].canEnterHome);
        Assert.Equal(1, f.Host.VibrationRequests);
        Assert.Equal(1, f.SoundsNamed(TestMatchController.TurnSound.Name));
        Assert.True(f.Seats[0].dice!.Find("Button")!.ActiveSelf);
        Assert.Empty(f.Match.TurnsPassedAt);
        Assert.Equal(2, f.SoundsNamed(BoardSounds.Captured.Name));
        Assert.Equal(f.Pawn(1, 0).initPosition, f.Pawn(1, 0).rect.LocalPosition);
    }

    [Fact]
    public void Two_pawns_of_one_opponent_are_safe_in_Classic_and_all_three_are_laid_out()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        // Passes 2 instead of 1 because seat 1 of a two-seat game sits in corner 2; the result is
        // index 30.
        var at = IndexOnLoop(2, 4);
        var first = f.Stand(1, 0, at);
        var second = f.Stand(1, 1, at);
        f.Stand(0, 0, 1);
        f.TurnOf(0);
        f.Shown(3);
        f.Wait(3f);
        var square = f.SquareOf(0, 4);
        Assert.Equal(3, square.pawns.Count);
        Assert.False(f.Seats[0].canEnterHome);
        var x = square.GameObject.LocalPosition.X;
        // Three pawns share 20 units, so neighbours stand 20/3 apart around the centre, and the
        // local player's pawn takes the right end.
        Assert.Equal(x - 20f / 3f, second.rect.LocalPosition.X, 3);
        Assert.Equal(x, first.rect.LocalPosition.X, 3);
        Assert.Equal(x + 20f / 3f, f.Pawn(0, 0).rect.LocalPosition.X, 3);
        Assert.Equal(0.9f, f.Pawn(0, 0).rect.LocalScale.X, 3);
        Assert.Single(f.Match.TurnsPassedAt);
    }

    [Fact]
    public void In_Master_a_pawn_captures_every_opponent_pawn_on_its_square()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        // The opponents' joint is at index 6 - 26 + 52 = 32, which is square 6 for seat 0. Half of
        // the 4 takes seat 0's joint from 4 to that square.
        f.Joint(1, 0, 1, IndexOnLoop(2, 6));
        f.Joint(0, 0, 1, 4);
        var captures = RecordCaptures(f);
        f.TurnOf(0);
        f.Shown(4);
        f.Wait(2f);
        // Both pawns of the moving joint arrive, yet the capture is reported once, with pawn 0 as
        // the capturer, so the two captured pawns are not counted twice.
        Assert.Equal([(f.Pawn(0, 0), 2)], captures);
        Assert.All([f.Pawn(1, 0), f.Pawn(1, 1)], p =>
        {
            Assert.Equal(-1, p.currentPosition);
            Assert.Null(p.pawnInJoint);
        });
        Assert.Same(f.Pawn(0, 1), f.Pawn(0, 0).pawnInJoint);
        Assert.Equal(2, f.SquareOf(0, 6).pawns.Count);
        Assert.False(f.Seats[0].homeLockObjects!.ActiveSelf);
        Assert.True(f.Controller.nextShotPossible);
    }

    [Fact]
    public void A_joint_ending_on_a_protected_square_splits_and_the_turn_passes_once()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        // Half of the 4 leads from 6 to 8, a protected square, where a joint does not last.
        f.Joint(0, 0, 1, 6);
        f.TurnOf(0);
        f.Shown(4);
        f.Wait(4f);
        var a = f.Pawn(0, 0);
        var b = f.Pawn(0, 1);
        Assert.Equal(8, a.currentPosition);
        Assert.Equal(8, b.currentPosition);
        Assert.Null(a.pawnInJoint);
        Assert.Null(b.pawnInJoint);
        Assert.True(a.pawnTop!.ActiveSelf);
        Assert.False(a.pawnTopMultiple!.ActiveSelf);
        // Two pawns finish the walk, but the turn may pass once; a pass for each arrival would
        // skip a seat.
        Assert.Single(f.Match.TurnsPassedAt);
        var x = f.SquareOf(0, 8).GameObject.LocalPosition.X;
        // Sorted before comparing, because which of the two former partners stands on the left is
        // not part of the rule.
        Assert.Equal(new[] { x - 5f, x + 5f }, new[] { a.rect.LocalPosition.X, b.rect.LocalPosition.X }.Order());
    }

    [Fact]
    public void A_joint_walks_half_the_roll_and_stays_joined_on_an_open_square()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        f.Joint(0, 0, 1, 14);
        f.TurnOf(0);
        f.Shown(4);
        f.Wait(2f);
        Assert.Equal(16, f.Pawn(0, 0).currentPosition);
        Assert.Equal(16, f.Pawn(0, 1).currentPosition);
        Assert.Same(f.Pawn(0, 1), f.Pawn(0, 0).pawnInJoint);
        Assert.True(f.Pawn(0, 0).pawnTopMultiple!.ActiveSelf);
    }

    [Fact]
    public void An_arriving_pawn_pairs_with_the_free_pawn_of_its_seat_and_leaves_a_joint_alone()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        // Square 10 holds a free pawn as well as a joint of the same seat. Pawn 3 arrives from 7
        // and has to pair with pawn 2, leaving pawns 0 and 1 as partners.
        f.Stand(0, 2, 10);
        f.Joint(0, 0, 1, 10);
        f.Stand(0, 3, 7);
        f.TurnOf(0);
        f.Shown(3);
        f.Wait(4f);
        Assert.Equal(10, f.Pawn(0, 3).currentPosition);
        Assert.Same(f.Pawn(0, 1), f.Pawn(0, 0).pawnInJoint);
        Assert.Same(f.Pawn(0, 0), f.Pawn(0, 1).pawnInJoint);
        Assert.Same(f.Pawn(0, 2), f.Pawn(0, 3).pawnInJoint);
        Assert.True(f.Pawn(0, 3).mainInJoint);
        Assert.True(f.Pawn(0, 3).pawnTopMultiple!.ActiveSelf);
        Assert.True(f.Pawn(0, 2).pawnTopMultiple!.ActiveSelf);
    }

    [Fact]
    public void Pawns_arriving_home_in_Master_never_join()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        f.Seats[0].canEnterHome = true;
        // Standing a pawn on 56 by hand goes past the normal arrival, so the count of finished
        // pawns is set to match.
        f.Seats[0].finishedPawns = 1;
        f.Stand(0, 0, 56);
        f.Stand(0, 1, 53);
        f.TurnOf(0);
        f.Shown(3);
        f.Wait(2f);
        Assert.Null(f.Pawn(0, 1).pawnInJoint);
        Assert.Equal(2, f.Seats[0].finishedPawns);
        // Moves 54 + 2 = 56 onto two pawns of its own seat; had they formed a joint, this single
        // pawn would be blocked.
        f.Stand(0, 2, 54);
        f.Run(() => Assert.True(f.Pawn(0, 2).CanMove(2), "home never becomes a blockade"));
    }

    [Fact]
    public void Reaching_home_plays_its_sound_and_earns_another_roll_unless_it_wins()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        f.Stand(0, 0, 53);
        f.TurnOf(0);
        f.Shown(3);
        // Three squares take 0.75 seconds, so one second covers the walk and the arrival.
        f.Wait(1f);
        Assert.Equal(56, f.Pawn(0, 0).currentPosition);
        Assert.Equal(1, f.SoundsNamed(BoardSounds.Home.Name));
        Assert.Equal(1, f.Seats[0].finishedPawns);
        Assert.True(f.Controller.nextShotPossible);
        Assert.Equal(0, f.Match.FinishedGames);
        Assert.Empty(f.Match.TurnsPassedAt);
    }

    /// <summary>
    /// The Classic rows start with three and two pawns home: the fourth arrival ends the game for
    /// the seat, the third does not.
    /// </summary>
    [Theory]
    [InlineData(MyGameMode.Quick, 0, 1)]
    [InlineData(MyGameMode.Classic, 3, 1)]
    [InlineData(MyGameMode.Classic, 2, 0)]
    public void A_seat_finishes_with_its_first_pawn_home_in_Quick_and_its_fourth_otherwise(MyGameMode mode, int alreadyHome, int finished)
    {
        using var f = new BoardFixture(mode, "_BOT0", "_BOT1");
        f.Seats[0].canEnterHome = true;
        f.Seats[0].finishedPawns = alreadyHome;
        f.Stand(0, 0, 53);
        f.TurnOf(0);
        f.Shown(3);
        f.Wait(3f);
        Assert.Equal(finished, f.Match.FinishedGames);
        // An arrival that does not finish the seat earns one more roll, so the counter is 1
        // exactly when the game goes on. The turn is not passed in either case.
        Assert.Equal(1 - finished, f.Run(() => f.Controller.botCounter));
        Assert.Empty(f.Match.TurnsPassedAt);
    }

    [Fact]
    public void A_six_takes_a_pawn_out_onto_an_opponent_on_the_protected_start_square()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1", "_BOT2", "_BOT3");
        var opponent = f.Stand(1, 0, IndexOnLoop(1, 0));
        f.TurnOf(0);
        f.Shown(6);
        // A six frees any of the four pocket pawns, so the human seat has a choice: the pawns
        // light up and nothing walks until MakeMove is called.
        Assert.True(f.Pawn(0, 0).highlight!.ActiveSelf);
        f.Run(() => f.Pawn(0, 0).MakeMove());
        f.Wait(1f);
        Assert.Equal(0, f.Pawn(0, 0).currentPosition);
        // Still at index 39, its own number for seat 0's start square, so it was not sent back to
        // the pocket.
        Assert.Equal(IndexOnLoop(1, 0), opponent.currentPosition);
        Assert.Equal(2, f.SquareOf(0, 0).pawns.Count);
        Assert.Equal(0.95f, opponent.rect.LocalScale.X, 3);
        Assert.Equal(1, f.Host.VibrationRequests);
    }

    [Fact]
    public void A_walk_takes_a_quarter_second_per_square_with_a_squeeze_and_a_click_each()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        var pawn = f.Stand(0, 0, 10);
        f.TurnOf(0);
        var start = f.Host.Game.Time.TimeAsDouble;
        f.Shown(4);
        // Half of the quarter second for one square, the moment when the pawn is squeezed to 0.85.
        f.Host.Step(0.125f);
        Assert.Equal(0.85f, pawn.rect.LocalScale.X, 3);
        // Seven more half steps complete the one-second walk. A click falls at the end of each
        // square, at 0.25, 0.5, 0.75 and 1.0 seconds, and the three step sounds are added up
        // because any of them may be the one played.
        var steps = Enumerable.Range(0, 7).Select(_ =>
        {
            f.Host.Step(0.125f);
            return f.SoundsNamed(BoardSounds.Steps[0].Name) + f.SoundsNamed(BoardSounds.Steps[1].Name) + f.SoundsNamed(BoardSounds.Steps[2].Name);
        }).ToArray();
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 3, 4 }, steps);
        Assert.Equal(f.SquareOf(0, 14).GameObject.LocalPosition, pawn.rect.LocalPosition);
        Assert.Equal(Vector3.One, pawn.rect.LocalScale);
        f.Wait(1.1f);
        // One second of walking four squares, then one more second before the turn passes.
        Assert.Equal(start + 1.0 + 1.0, Assert.Single(f.Match.TurnsPassedAt), 2);
    }
}
