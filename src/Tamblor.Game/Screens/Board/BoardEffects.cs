using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Board.BoardShapes;

namespace Tamblor.Game.Screens.Board;

/// <summary>
/// Short bursts drawn where a pawn is captured and where one arrives home: a ring that widens and sparks that
/// fly out and fade. They only draw; the moves and the turn go on without waiting for them. Bursts are made
/// once and reused, and their tweens keep the window drawing while they play.
/// </summary>
public sealed class BoardEffects : Component
{
    public const float Seconds = 0.55f;
    public const string RootName = "Effects";
    private const int Bursts = 4;
    private const int Sparks = 12;

    // Children of a burst before its sparks: the halo and the ring.
    private const int Rings = 2;

    private readonly List<GameObject> bursts = [];
    private int next;

    public static BoardEffects Build(GameObject board)
    {
        var root = Node(board, RootName, Vector2.Zero, Vector2.Zero);
        var effects = root.AddComponent<BoardEffects>();
        for (var b = 0; b < Bursts; b++)
        {
            var burst = Node(root, $"Burst{b}", Vector2.Zero, Vector2.Zero);
            // A white halo just outside the coloured ring, so the ring shows over a square of its own colour too.
            var halo = Shape(burst, "Halo", Vector2.Zero, new Vector2(LudoBoardLayout.Cell * 1.2f + 8f), ShapeKind.Ring, Color.White);
            halo.RingThickness = 4f;
            var ring = Shape(burst, "Ring", Vector2.Zero, new Vector2(LudoBoardLayout.Cell * 1.2f), ShapeKind.Ring, Color.White);
            ring.RingThickness = 7f;
            for (var s = 0; s < Sparks; s++)
            {
                Shape(burst, $"Spark{s}", Vector2.Zero, new Vector2(s % 2 == 0 ? 14f : 10f), ShapeKind.Circle, Color.White);
            }
            burst.SetActive(false);
            effects.bursts.Add(burst);
        }
        return effects;
    }

    /// <summary>A captured pawn's burst, in its colour and a darker shade of it, which show on the white track.</summary>
    public void Capture(Vector2 at, Color pawnColour) => Play(at, pawnColour, pawnColour, Widgets.Darker(pawnColour, 0.6f), reach: 78f);

    /// <summary>A pawn home: a gold ring and sparks of gold and its colour, flung wider.</summary>
    public void Home(Vector2 at, Color pawnColour) => Play(at, KitPalette.Gold, KitPalette.Gold, pawnColour, reach: 104f);

    private void Play(Vector2 at, Color ringColour, Color sparkA, Color sparkB, float reach)
    {
        // The oldest burst is taken over when all are busy: an effect is never worth waiting for.
        var burst = bursts[next];
        next = (next + 1) % bursts.Count;
        Reset(burst);
        burst.LocalPosition = at;
        burst.SetActive(true);
        burst.BringToFront();

        var ring = burst.Find("Ring")!;
        ring.GetComponent<Image>()!.Color = ringColour;
        Widen(burst.Find("Halo")!);
        Widen(ring);
        for (var s = Rings; s < burst.Children.Count; s++)
        {
            var spark = burst.Children[s];
            spark.GetComponent<Image>()!.Color = s % 2 == 0 ? sparkA : sparkB;
            var angle = MathF.Tau * (s - Rings + 1) / Sparks + ((s - Rings + 1) % 3) * 0.17f;
            var distance = reach * (s % 2 == 0 ? 1f : 0.72f);
            spark.TweenLocalPosition(new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * distance, Seconds).SetEase(Ease.OutCubic);
            spark.TweenScale(0.3f, Seconds).SetEase(Ease.InQuad);
        }
        burst.TweenAlpha(0f, Seconds * 0.45f).SetDelay(Seconds * 0.55f).SetEase(Ease.InQuad).OnComplete(() => burst.SetActive(false));
    }

    private static void Widen(GameObject band)
    {
        band.LocalScale = new Vector3(0.35f);
        band.TweenScale(1.9f, Seconds).SetEase(Ease.OutCubic);
        band.TweenAlpha(0f, Seconds).SetEase(Ease.InQuad);
    }

    private static void Reset(GameObject burst)
    {
        burst.KillTweens();
        burst.Alpha = 1f;
        foreach (var part in burst.Children)
        {
            part.KillTweens();
            part.LocalPosition = Vector2.Zero;
            part.LocalScale = Vector3.One;
            part.Alpha = 1f;
        }
    }
}
