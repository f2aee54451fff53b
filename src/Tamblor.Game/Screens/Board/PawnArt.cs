using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Board.BoardShapes;

namespace Tamblor.Game.Screens.Board;

/// <summary>
/// A standing pawn facing the player: a round base, a cone, a collar and a head, lit from the top left, with a
/// white edge so that it reads on a yard or a home column of its own colour. Shade and light are translucent
/// black and white over the seat colour, so the pawn keeps its look whatever colour the match tints it.
/// </summary>
internal static class PawnArt
{
    private static readonly Color Edge = new(30, 32, 44, 210);
    private static readonly Color Rim = Color.White;
    private static readonly Color Shade = new(0, 0, 0, 80);
    private static readonly Color Light = new(255, 255, 255, 90);
    private static readonly Color Shine = new(255, 255, 255, 200);
    private static readonly Color Ground = new(0, 0, 0, 70);

    /// <summary>
    /// Draws a pawn <paramref name="height"/> tall centred on <paramref name="centre"/> of <paramref name="top"/>, adding the
    /// pictures to tint with the seat's colour to <paramref name="tinted"/>; they stay direct children of <paramref name="top"/>.
    /// </summary>
    public static void Build(GameObject top, string name, Vector2 centre, float height, Color colour, List<Image> tinted)
    {
        var h = height;
        var baseAt = centre + new Vector2(0f, h * 0.36f);
        var baseSize = new Vector2(h * 0.74f, h * 0.2f);
        var bodyAt = centre + new Vector2(0f, h * 0.1f);
        var bodySize = new Vector2(h * 0.6f, h * 0.64f);
        var collarAt = centre + new Vector2(0f, h * -0.1f);
        var collarSize = new Vector2(h * 0.38f, h * 0.1f);
        var headAt = centre + new Vector2(0f, h * -0.29f);
        var headSize = h * 0.4f;

        Shape(top, $"{name}Ground", baseAt + new Vector2(0f, h * 0.08f), new Vector2(h * 0.84f, h * 0.2f), ShapeKind.Circle, Ground);
        Silhouette(top, $"{name}Edge", baseAt, baseSize, bodyAt, bodySize, collarAt, collarSize, headAt, headSize, h * 0.11f, Edge);
        Silhouette(top, $"{name}Rim", baseAt, baseSize, bodyAt, bodySize, collarAt, collarSize, headAt, headSize, h * 0.065f, Rim);

        var pedestal = Rounded(top, $"{name}Base", baseAt, baseSize, colour);
        tinted.Add(pedestal);
        Rounded(top, $"{name}BaseShade", baseAt, baseSize, Shade);
        var body = Triangle(top, $"{name}Body", bodyAt, bodySize, colour);
        tinted.Add(body);
        Triangle(top, $"{name}BodyLight", bodyAt + new Vector2(-h * 0.09f, h * 0.03f), bodySize * new Vector2(0.32f, 0.72f), Light);
        tinted.Add(Rounded(top, $"{name}Collar", collarAt, collarSize, colour));
        Rounded(top, $"{name}CollarShade", collarAt, collarSize, Shade);
        // The head's shaded side is what the lit disc, moved towards the light, leaves uncovered.
        tinted.Add(Shape(top, $"{name}HeadShade", headAt, new Vector2(headSize), ShapeKind.Circle, colour));
        Shape(top, $"{name}HeadShadeDark", headAt, new Vector2(headSize), ShapeKind.Circle, Shade);
        tinted.Add(Shape(top, $"{name}Head", headAt + new Vector2(-h * 0.025f, -h * 0.025f), new Vector2(headSize * 0.86f), ShapeKind.Circle, colour));
        Shape(top, $"{name}Shine", headAt + new Vector2(-h * 0.07f, -h * 0.075f), new Vector2(h * 0.11f, h * 0.09f), ShapeKind.Circle, Shine);
    }

    // The pawn's outline grown by `grow` on every side, drawn under the pawn as its edge.
    private static void Silhouette(GameObject top, string name, Vector2 baseAt, Vector2 baseSize, Vector2 bodyAt, Vector2 bodySize,
        Vector2 collarAt, Vector2 collarSize, Vector2 headAt, float headSize, float grow, Color colour)
    {
        var more = new Vector2(grow * 2f);
        Rounded(top, $"{name}Base", baseAt, baseSize + more, colour);
        // A triangle's sides move out by `grow` when its circumscribed ellipse grows by twice that.
        Triangle(top, $"{name}Body", bodyAt, bodySize + more * 2f, colour);
        Rounded(top, $"{name}Collar", collarAt, collarSize + more, colour);
        Shape(top, $"{name}Head", headAt, new Vector2(headSize) + more, ShapeKind.Circle, colour);
    }

    private static Image Rounded(GameObject top, string name, Vector2 at, Vector2 size, Color colour)
    {
        var image = Shape(top, name, at, size, ShapeKind.RoundedRectangle, colour);
        image.CornerRadius = size.Y * 0.5f;
        return image;
    }

    private static Image Triangle(GameObject top, string name, Vector2 at, Vector2 size, Color colour)
    {
        var image = Shape(top, name, at, size, ShapeKind.Polygon, colour);
        image.Sides = 3;
        return image;
    }
}
