/*
 * Builds the start scene's splash as a tree of objects under a canvas, once, and leaves the motion
 * to tweens and a LoadingSpinner component. Build makes the root and adds the backdrop, glow,
 * drifting lights, logo, title and loading indicator in that order, which is back to front, so a
 * new layer must be placed with care. The small helpers at the end create the nodes, and
 * everything is placed by offsets from the centre of its parent, with y growing downwards.
 * BuildLogo can also be called by itself for another root.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Game.Screens.Splash;

/// <summary>
/// The splash (loading) screen of the start scene: the backdrop, the logo of four seat-coloured tiles around a
/// dice, the game's name and a loading indicator. Positions are relative to the canvas centre.
/// </summary>
public static class SplashScreen
{
    public const string ObjectName = "SplashCanvas";
    public const string GameName = "Tamblor";
    public const string Tagline = "Ludo with friends";
    public const string LoadingText = "Loading…";

    /// <summary>
    /// Negative y is up, so the logo rests 330 units above the centre; the glow uses the same point
    /// but hangs on the root, so it stays still while the logo floats.
    /// </summary>
    public static readonly Vector2 LogoPosition = new(0f, -330f);
    public static readonly Vector2 SpinnerPosition = new(0f, 560f);

    /// <summary>Builds the splash under <paramref name="canvas"/> and returns its root.</summary>
    public static GameObject Build(GameObject canvas)
    {
        // The size is read from the canvas once, here and for the backdrop, so the canvas needs
        // its final size before Build is called.
        var root = Node(canvas, ObjectName, Vector2.Zero, canvas.Size);
        // A white tint leaves the gradient's own colours unchanged.
        var backdrop = Picture(root, "Backdrop", Vector2.Zero, canvas.Size, ShapeKind.Texture, Color.White);
        backdrop.Texture = SplashTextures.VerticalGradient(SplashPalette.BackdropTop, SplashPalette.BackdropBottom);
        // One white texture serves the glow and all the bokeh lights; each image colours it by its
        // own tint, so painting into it would change them all.
        var softLight = SplashTextures.RadialGlow();
        var glow = Picture(root, "Glow", LogoPosition, new Vector2(1300f), ShapeKind.Texture, SplashPalette.Glow);
        glow.Texture = softLight;
        BuildBokeh(root, softLight);
        BuildLogo(root);
        BuildTitle(root);
        BuildLoading(root);
        var version = typeof(SplashScreen).Assembly.GetName().Version ?? new Version(1, 0);
        Label(root, "Version", new Vector2(0f, 900f), $"v{version.Major}.{version.Minor}.{version.Build}", 30f, SplashPalette.Footer);
        return root;
    }

    /// <summary>A few soft seat-coloured lights drifting in the backdrop.</summary>
    private static void BuildBokeh(GameObject root, Texture softLight)
    {
        (Vector2 At, float Size, Color Colour)[] lights =
        [
            (new(-410f, -760f), 150f, BoardColours.Red),
            (new(400f, -620f), 110f, BoardColours.Yellow),
            (new(-380f, -60f), 90f, BoardColours.Blue),
            (new(430f, 60f), 130f, BoardColours.Green),
            (new(-430f, 540f), 120f, BoardColours.Yellow),
            (new(390f, 720f), 100f, BoardColours.Red),
            (new(-170f, 840f), 80f, BoardColours.Green),
            (new(210f, -870f), 90f, BoardColours.Blue),
        ];
        for (var i = 0; i < lights.Length; i++)
        {
            var (at, size, colour) = lights[i];
            var light = Picture(root, $"Bokeh{i}", at, new Vector2(size), ShapeKind.Texture, colour.WithAlpha(0.55f));
            light.Texture = softLight;
            // Even lights drift 30 units up and odd ones 30 down, and each leg lasts 0.35 seconds
            // longer than that of the light before it (2.6 s for the first, 5.05 s for the
            // eighth), so they don't move in step.
            light.GameObject.TweenLocalPosition(at + new Vector2(0f, i % 2 == 0 ? -30f : 30f), 2.6f + i * 0.35f)
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.PingPong);
        }
    }

    /// <summary>The logo (four seat-coloured tiles around a dice, gently floating) at <see cref="LogoPosition"/> in <paramref name="root"/>.</summary>
    public static void BuildLogo(GameObject root)
    {
        var logo = Node(root, "Logo", LogoPosition, new Vector2(460f));
        // The tween moves the whole logo node, so board and dice bob together, 14 units up and
        // back, 1.8 seconds each way.
        logo.TweenLocalPosition(LogoPosition + new Vector2(0f, -14f), 1.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);

        var board = Node(logo, "Board", Vector2.Zero, new Vector2(460f));
        // Turns plate, tiles and shadow into a diamond. The dice is a child of the logo and not of
        // the board, so it stays upright.
        board.Rotation = 45f;
        // This offset lies in the board's turned axes: with the 45 degree turn, (10, 16) shows on
        // screen as about 18 to the right and 4 down.
        var shadow = Picture(board, "Shadow", new Vector2(10f, 16f), new Vector2(440f), ShapeKind.RoundedRectangle, SplashPalette.Shadow);
        shadow.CornerRadius = 70f;
        var plate = Picture(board, "Plate", Vector2.Zero, new Vector2(440f), ShapeKind.RoundedRectangle, SplashPalette.Plate);
        plate.CornerRadius = 70f;
        var edge = Picture(board, "Edge", Vector2.Zero, new Vector2(440f), ShapeKind.RoundedRectangle, SplashPalette.PlateEdge);
        edge.CornerRadius = 70f;
        edge.Outline = true;
        edge.LineWidth = 5f;

        // Listed in grid order before the turn: top left, top right, bottom left, bottom right.
        // After the board's 45 degrees, blue is at the left, red on top, green at the bottom and
        // yellow at the right.
        Color[] seats = [BoardColours.Blue, BoardColours.Red, BoardColours.Green, BoardColours.Yellow];
        for (var i = 0; i < 4; i++)
        {
            // Centres 200 apart with tiles 184 wide leave a gap of 16 between tiles and a margin
            // of 28 to the plate's edge.
            var at = new Vector2(i % 2 == 0 ? -100f : 100f, i < 2 ? -100f : 100f);
            var tile = Picture(board, $"Tile{i}", at, new Vector2(184f), ShapeKind.RoundedRectangle, seats[i]);
            tile.CornerRadius = 40f;
            var home = Picture(tile.GameObject, "Home", Vector2.Zero, new Vector2(104f), ShapeKind.Ring, Color.White.WithAlpha(0.92f));
            home.RingThickness = 14f;
            Picture(tile.GameObject, "Pawn", Vector2.Zero, new Vector2(42f), ShapeKind.Circle, Color.White.WithAlpha(0.92f));
        }

        var dice = Node(logo, "Dice", Vector2.Zero, new Vector2(168f));
        var diceShadow = Picture(dice, "Shadow", new Vector2(0f, 12f), new Vector2(168f), ShapeKind.RoundedRectangle, SplashPalette.Shadow);
        diceShadow.CornerRadius = 34f;
        var face = Picture(dice, "Face", Vector2.Zero, new Vector2(168f), ShapeKind.RoundedRectangle, SplashPalette.DiceFace);
        face.CornerRadius = 34f;
        for (var i = 0; i < 6; i++)
        {
            // Two columns of three: pips 0 to 2 go left and 3 to 5 right, and i % 3 - 1 gives the
            // rows -1, 0 and 1. Pip 4 thus lands at (38, 0).
            var at = new Vector2(i < 3 ? -38f : 38f, (i % 3 - 1) * 42f);
            Picture(dice, $"Pip{i}", at, new Vector2(30f), ShapeKind.Circle, SplashPalette.DicePip);
        }
    }

    private static void BuildTitle(GameObject root)
    {
        // Made before the title so that it lies behind it, and set 12 units lower to show as a
        // drop shadow.
        var shadow = Label(root, "TitleShadow", new Vector2(0f, 178f), GameName, 190f, SplashPalette.TitleShadow);
        shadow.Bold = true;
        var title = Label(root, "Title", new Vector2(0f, 166f), GameName, 190f, SplashPalette.Title);
        title.Bold = true;
        Label(root, "Tagline", new Vector2(0f, 300f), Tagline, 52f, SplashPalette.Tagline);
    }

    private static void BuildLoading(GameObject root)
    {
        var size = new Vector2(112f);
        // The track is a separate object of the same size and place as the arc, so it stays still
        // while the arc turns over it.
        var track = Picture(root, "SpinnerTrack", SpinnerPosition, size, ShapeKind.Ring, SplashPalette.SpinnerTrack);
        track.RingThickness = 12f;
        var arc = Picture(root, "Spinner", SpinnerPosition, size, ShapeKind.Ring, SplashPalette.SpinnerArc);
        arc.RingThickness = 12f;
        // LoadingSpinner varies FillAmount, which gives an arc only with a radial fill.
        arc.FillMethod = FillMethod.Radial;
        // The spinner rotates the object it sits on, so it has to be on the arc's own object.
        var spinner = arc.GameObject.AddComponent<LoadingSpinner>();
        spinner.Arc = arc;

        var loading = Label(root, "Loading", SpinnerPosition + new Vector2(0f, 120f), LoadingText, 42f, SplashPalette.Loading);
        loading.GameObject.TweenAlpha(0.45f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
    }

    private static GameObject Node(GameObject parent, string name, Vector2 position, Vector2 size) =>
        new(parent.Game, name, parent) { LocalPosition = position, Size = size };

    private static Image Picture(GameObject parent, string name, Vector2 position, Vector2 size, ShapeKind shape, Color color)
    {
        var image = Node(parent, name, position, size).AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        // Keeps these decorative images from catching taps.
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(GameObject parent, string name, Vector2 position, string content, float fontSize, Color color)
    {
        // The box is a fixed 1000 wide and 1.3 times the font size high, so the title at 190 gets
        // a height of 247.
        var text = Node(parent, name, position, new Vector2(1000f, fontSize * 1.3f)).AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
