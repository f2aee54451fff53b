/*
 * Drives a shared table from the first turn to the result window and then into a rematch. The
 * fixture supplies the input: PlayToTheEnd presses or taps for the person on turn and shows the
 * callback each frame before acting, so a test collects what it saw in sets and lists and asserts
 * on them afterwards. Where a test needs one exact moment, it waits with RunUntil instead. The
 * fixture looks up Match and Turns again on each access, so after a scene reload they refer to the
 * new board, while a local copy still refers to the old one.
 */
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.PassAndPlay;

namespace Tamblor.Game.Tests.PassAndPlay;

/// <summary>Whole matches of a table shared on one computer, through the real match controller and board.</summary>
public sealed class PassAndPlayMatchTests
{
    /// <summary>
    /// The order matters, because the tests address seats by index: 0 is Anna, 1 is a computer and
    /// 2 is Ben.
    /// </summary>
    private static readonly PassAndPlaySeat[] TwoPeopleTwoComputers =
    [
        new("Anna", false),
        new("Computer 2", true),
        new("Ben", false),
        new("Computer 4", true),
    ];

    [Theory]
    [InlineData(true, MyGameMode.Classic, 30f)]
    [InlineData(false, MyGameMode.Quick, 8f)]
    public void Two_people_and_two_computers_play_to_the_result_each_person_announced_and_no_coins_or_statistics_change(bool byKeys, MyGameMode mode, float timeScale)
    {
        // Between them the two data rows cover both kinds of input, keys and taps, as well as two
        // modes.
        using var table = new PassAndPlayFixture(TwoPeopleTwoComputers, mode, timeScale);
        var announced = new HashSet<string>();
        var rolledBy = new HashSet<string>();
        var wrongBanner = new List<string>();
        var tipShown = false;
        // The callback does not run in the frame that finds the finish window active, since
        // PlayToTheEnd returns first; the collected values therefore describe play only.
        Assert.True(table.PlayToTheEnd(byKeys, () =>
        {
            var seat = table.OnTurn;
            tipShown |= table.Match.TIPButtonObject!.ActiveSelf;
            // Frames with a null or empty announcement are skipped, so a hidden banner does not
            // count as a wrong one.
            if (table.Turns.Announced is { Length: > 0 } shown)
            {
                announced.Add(shown);
                // This compares banner and seat within the same frame, which catches a banner left
                // over from the previous person. A "Computer 2's turn" banner would pass here and
                // is caught by the exact list of announcements below.
                if (shown != $"{seat.name}'s turn")
                {
                    wrongBanner.Add($"{shown} while {seat.name} is on turn");
                }
            }
            if (!seat.isBot && seat.Dice.IsRolling)
            {
                rolledBy.Add(seat.name);
            }
        }), "The shared match did not reach its result window.");

        Assert.Empty(wrongBanner);
        Assert.False(tipShown, "A placed person was told to leave while the others still played.");
        Assert.Equal(["Anna's turn", "Ben's turn"], announced.Order());
        Assert.Equal(["Anna", "Ben"], rolledBy.Order());

        var match = table.Match;
        // The count and the distinct count together show that all four seats were placed, with
        // none entered twice.
        Assert.Equal(4, match.playersFinished.Count);
        Assert.Equal(4, match.playersFinished.Distinct().Count());
        var window = table.ResultWindow;
        for (var row = 0; row < 4; row++)
        {
            Assert.Equal(match.playersFinished[row].name, window.Names[row].Content);
        }
        table.Host.Step();
        Assert.True(table.Turns.PlayAgain!.ActiveInHierarchy);
        Assert.False(match.screenshotShareButton!.GameObject.ActiveInHierarchy);
        Assert.All(window.PrizeMainObjects, prize => Assert.False(prize.ActiveInHierarchy));
        Assert.Equal(PassAndPlayTurns.TableTitle, table.Turns.TableLabel!.Content);

        var record = table.Record;
        Assert.Equal(PassAndPlayFixture.StartingCoins, record.GetCoins());
        Assert.Equal(3, record.GetPlayedGamesCount());
        Assert.Equal(0, record.GetTotalEarnings());
        Assert.Equal(0, record.GetTwoPlayerWins() + record.GetFourPlayerWins());
        // The log is read last, so a warning from any stage of the match fails the test.
        Assert.DoesNotContain(table.Host.LogLines, line => line.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_person_on_turn_plays_from_their_own_corner_and_the_others_dice_take_no_roll()
    {
        using var table = new PassAndPlayFixture(TwoPeopleTwoComputers);
        var match = table.Match;
        // No key or tap is sent while waiting, so any turn before Ben's has to end without input
        // within the 600 seconds.
        Assert.True(table.Host.RunUntil(() => table.OnTurn.name == "Ben" && table.MayRoll, 600f), "Ben never got a roll.");

        Assert.Equal("Ben's turn", table.Turns.Announced);
        var anna = match.playerObjects[0];
        Assert.False(anna.Dice.button!.ActiveInHierarchy);
        Assert.Same(match.PlayersDices[2], table.OnTurn.dice);

        var card = table.Host.Run(() => match.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!);
        table.Host.Run(() => match.ButtonClick(anna.id));
        Assert.False(table.Host.Run(() => card.IsShown), "A person of the shared table got an account card.");
        table.Host.Run(() => match.ButtonClick(match.playerObjects[1].id));
        Assert.True(table.Host.Run(() => card.IsShown));
        table.Host.Run(card.Hide);

        table.Host.PressKey(Key.Space);
        table.Host.Step();
        // Either state proves that the key was taken: the dice may still be rolling after this
        // step or may already show its value.
        Assert.True(table.OnTurn.Dice.IsRolling || table.OnTurn.Dice.diceValueObject!.ActiveSelf);
        Assert.Equal("Ben", table.OnTurn.name);
        Assert.False(table.MayRoll);
    }

    [Fact]
    public void Two_people_alone_play_to_the_result_and_play_again_opens_a_fresh_board_for_the_same_table_which_then_waits_no_longer()
    {
        using var table = new PassAndPlayFixture([new("Anna", false), new("Ben", false)], MyGameMode.Quick, timeScale: 8f);
        Assert.True(table.PlayToTheEnd(byKeys: true), "The last person was never placed.");
        table.Host.Step();
        table.Host.Tap(table.Turns.PlayAgain!);
        // Two steps follow the tap, as in the fixture's constructor after it loads the scene,
        // before the new board is looked up.
        table.Host.Step();
        table.Host.Step();

        var fresh = table.Match;
        Assert.False(fresh.FinishWindowActive);
        Assert.Equal(["Anna", "Ben"], fresh.playerObjects.Select(seat => seat.name));
        Assert.True(fresh.passAndPlay!.IsPlaying);
        // The manager holds no table once the board is playing, so the rematch cannot be relying
        // on one left there.
        Assert.Null(table.Host.Run(() => GameManager.Instance.passAndPlayTable));
        Assert.Equal(PassAndPlayBoardBuilder.PlayAgainName, table.Turns.PlayAgain!.Name);
    }
}
