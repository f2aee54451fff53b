using System.Numerics;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// The board's art in a real four-seat match against the computer: a star on the safe squares, standing pawns
/// in the four seat colours, a capture burst and a dice frozen in the air mid-roll. The first roll of the match
/// is caught and held, a burst is played beside it, and both are compared with the same board once they are over.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardArtWindowTests : IClassFixture<LocalServer>
{
    // Directions around a burst, clockwise from up in degrees, that its sparks do not cross.
    private static readonly float[] RingSamples = [20f, 110f, 200f, 290f];

    private readonly LocalServer server;

    public BoardArtWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void The_board_shows_stars_standing_pawns_a_capture_burst_and_a_tumbling_dice()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            driver.OpenComputerMatch(4, "Classic", raises: 0);
            var box = session.Host.Letterbox;
            Vector2 Pixel(Vector2 canvas) => box.ToWindow(canvas);

            GameObject? rolling = null;
            Assert.True(session.FramesUntil(() => (rolling = InTheAir(driver.Match)) is not null, 3000), "No dice was caught in the air.");
            var animator = driver.Run(() => rolling!.GetComponent<Animator>()!);
            var restCentre = driver.Run(() =>
            {
                animator.Speed = 0f;
                return rolling!.Parent!.WorldPosition;
            });

            // A burst on a plain track square, in the second seat's colour.
            var (burst, at, colour) = driver.Run(() =>
            {
                var board = driver.Match.PlayersPawns[1].objectsArray[0].Parent!.Parent!;
                var effects = board.Find(BoardEffects.RootName)!.GetComponent<BoardEffects>()!;
                var square = board.Find("Squares")!.Find("Square4")!;
                var pawnColour = driver.Match.playersPawnsColors[1].objectsArray[0].Color;
                effects.Capture(square.LocalPosition, pawnColour);
                return (effects.GameObject.Children.First(b => b.ActiveSelf), square.WorldPosition, pawnColour);
            });
            var ring = driver.Run(() => burst.Find("Ring")!);
            Assert.True(session.FramesUntil(() => ring.LocalScale.X >= 1.25f, 120), "The burst's ring did not widen.");
            var (radius, alpha) = driver.Run(() =>
            {
                driver.Game.Time.TimeScale = 0f;
                var size = ring.Size.X * ring.LocalScale.X;
                var thickness = ring.GetComponent<Image>()!.RingThickness * ring.LocalScale.X;
                return ((size - thickness) / 2f, ring.Alpha * burst.Alpha);
            });
            session.Frames(3);
            var during = session.Capture("board-art-capture-and-roll");

            driver.Run(() =>
            {
                driver.Game.Time.TimeScale = 1f;
                animator.Speed = 1f;
            });
            Assert.True(session.FramesUntil(() => !rolling!.ActiveSelf && !burst.ActiveSelf, 300), "The roll and the burst did not end.");
            driver.Run(() => driver.Game.Time.TimeScale = 0f);
            session.Frames(3);
            var after = session.Capture("board-art-after");

            // The board standing still: every frame builds and compares its draw list, stars kept upright, and allocates nothing.
            session.Frames(60);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            session.Frames(120);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            driver.Run(() => driver.Game.Time.TimeScale = 1f);

            // The burst's ring lies over the board as a translucent band of the pawn's colour.
            foreach (var degrees in RingSamples)
            {
                var angle = degrees * MathF.PI / 180f;
                var point = Pixel(at + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius);
                during.AssertColour(point, Blend(after.At(point), colour, alpha), tolerance: 24);
            }

            // The dice is in the air: its face reaches above the plate, where the resting dice leaves the backdrop.
            var above = Pixel(restCentre + new Vector2(0f, -LudoBoardBuilder.DiceSize * 0.7f));
            Assert.True(Brightness(during.At(above)) > Brightness(after.At(above)) + 120, $"Nothing of the rolling dice shows above its plate at {above}.");

            driver.Run(() =>
            {
                // A star, not a pentagon: its points carry the star's colour, the notches between them show the track.
                var star = driver.Match.ludoBoard!.Find("Star8")!;
                var outer = star.Size.X / 2f;
                var tip = Pixel(star.WorldPosition + new Vector2(0f, -outer * 0.62f));
                var notch = Pixel(star.WorldPosition + new Vector2(MathF.Sin(MathF.PI / 5f), -MathF.Cos(MathF.PI / 5f)) * outer * 0.62f);
                during.AssertColour(tip, BoardColours.Star, tolerance: 30);
                during.AssertColour(notch, BoardColours.Track, tolerance: 30);

                // Every pawn stands in its pocket in its seat's colour, a lit head over a shaded base.
                var colours = new HashSet<Color>();
                foreach (var group in driver.Match.PlayersPawns)
                {
                    foreach (var pawn in group.objectsArray)
                    {
                        var top = pawn.Find("Top")!;
                        var seat = top.Find("PawnHead")!.GetComponent<Image>()!.Color;
                        colours.Add(seat);
                        during.AssertColour(Pixel(top.Find("PawnHead")!.WorldPosition), seat, tolerance: 12);
                        during.AssertColour(Pixel(top.Find("PawnBase")!.WorldPosition), Blend(seat, new Color(0, 0, 0), 80 / 255f), tolerance: 16);
                        Assert.True(Brightness(during.At(Pixel(top.Find("PawnShine")!.WorldPosition))) > Brightness(seat) + 60, $"{pawn.Name} has no shine on its head.");
                    }
                }
                Assert.Equal(4, colours.Count);
            });

            // A capture in play, by whichever seat makes it, bursts where it happens; the clock stops at the capture,
            // so that the fast-forwarded game steps after it leave the burst in mid-flight for the screenshot.
            var captures = 0;
            driver.Run(() =>
            {
                foreach (var pawn in driver.Match.PlayersPawns.SelectMany(g => g.objectsArray))
                {
                    pawn.GetComponent<LudoPawnController>()!.Captured += _ =>
                    {
                        captures++;
                        driver.Game.Time.TimeScale = 0f;
                    };
                }
                driver.Game.Time.TimeScale = 8f;
            });
            driver.ExtraStepsPerFrame = 30;
            Assert.True(driver.PlayLocalPlayer(40_000, _ => captures > 0), "No pawn was captured.");
            driver.ExtraStepsPerFrame = 0;
            session.Frames(3);
            session.Capture("board-art-capture-in-play");
            Assert.True(driver.Run(() => driver.Match.ludoBoard!.Parent!.Find(BoardEffects.RootName)!.Children.Any(b => b.ActiveSelf)), "The capture drew no burst.");
            driver.Run(() => driver.Game.Time.TimeScale = 1f);
        });
    }

    // The first dice of a seat caught mid-hop and turned square to the screen, so its top edge clearly rises.
    private static GameObject? InTheAir(GameGUIController match)
    {
        foreach (var dice in match.PlayersDices)
        {
            if (dice.GetComponent<GameDiceController>()?.diceAnim is { ActiveSelf: true } anim
                && anim.GetComponent<Animator>() is { NormalizedTime: >= 0.2f and <= 0.55f }
                && ((-anim.Rotation) % 90f + 90f) % 90f is < 12f or > 78f)
            {
                return anim;
            }
        }
        return null;
    }

    private static Color Blend(Color under, Color over, float alpha) => new(
        (byte)(under.R + (over.R - under.R) * alpha),
        (byte)(under.G + (over.G - under.G) * alpha),
        (byte)(under.B + (over.B - under.B) * alpha));

    private static int Brightness(Color c) => c.R + c.G + c.B;
}
