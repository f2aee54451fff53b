using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Board.BoardShapes;

namespace Tamblor.Game.Screens.Board;

/// <summary>Draws the board picture: frame, yards, track, start and star squares, home columns and the centre.</summary>
internal static class BoardPictureBuilder
{
    public static GameObject Build(GameObject board)
    {
        const float cell = LudoBoardLayout.Cell;
        var picture = Node(board, "BoardPicture", Vector2.Zero, new Vector2(LudoBoardLayout.BoardSize));
        // Nothing under the picture moves during a match, so the window draws it once and reuses it.
        picture.AddComponent<StaticLayer>();
        var frame = Shape(picture, "Frame", Vector2.Zero, new Vector2(LudoBoardLayout.BoardSize + 24f), ShapeKind.RoundedRectangle, BoardColours.Frame);
        frame.CornerRadius = 28f;
        Shape(picture, "Surface", Vector2.Zero, new Vector2(LudoBoardLayout.BoardSize), ShapeKind.Rectangle, BoardColours.Track);
        for (var corner = 0; corner < LudoBoardLayout.Corners; corner++)
        {
            Yard(picture, corner);
        }
        for (var loop = 0; loop < LudoBoardLayout.LoopLength; loop++)
        {
            var position = LudoBoardLayout.LoopSquarePosition(loop);
            var owner = loop / LudoBoardLayout.LoopOffsetPerCorner;
            var start = loop % LudoBoardLayout.LoopOffsetPerCorner == 0;
            Square(picture, $"Track{loop}", position, cell - 3f, start ? BoardColours.Corners[owner] : BoardColours.Track);
            Outline(Square(picture, $"TrackLine{loop}", position, cell, BoardColours.Line), 1.5f);
            if (LudoBoardLayout.IsProtectedLoopSquare(loop))
            {
                // Every safe square wears a star: grey on the track, white on a seat's own start square.
                var star = KitArt.Star(picture, $"Star{loop}", position, cell * 0.8f, start ? BoardColours.StartStar : BoardColours.Star);
                star.AddComponent<UprightInTurnedPicture>();
            }
        }
        for (var corner = 0; corner < LudoBoardLayout.Corners; corner++)
        {
            for (var i = LudoBoardLayout.SquaresWalkedOnLoop; i < LudoBoardLayout.PathLength - 1; i++)
            {
                var position = LudoBoardLayout.PathPosition(corner, i);
                Square(picture, $"HomeColumn{corner}_{i}", position, cell - 3f, BoardColours.Corners[corner]);
                Outline(Square(picture, $"HomeColumnLine{corner}_{i}", position, cell, BoardColours.Line), 1.5f);
            }
            // The centre triangle of a corner stands on its home column's end of the centre square, its apex in the
            // middle of the board: the four of them tile the centre.
            var towardsColumn = Vector2.Normalize(LudoBoardLayout.PathPosition(corner, LudoBoardLayout.PathLength - 2));
            var home = Shape(picture, $"HomeTriangle{corner}", towardsColumn * cell,
                new Vector2(cell * 2f * MathF.Sqrt(3f), cell * 2f), ShapeKind.Polygon, BoardColours.Corners[corner]);
            home.Sides = 3;
            home.GameObject.Rotation = -90f * corner;
        }
        return picture;
    }

    private static void Yard(GameObject picture, int corner)
    {
        const float cell = LudoBoardLayout.Cell;
        var centre = LudoBoardLayout.YardCentre(corner);
        var colour = BoardColours.Corners[corner];
        Square(picture, $"Yard{corner}", centre, cell * 6f, colour);
        var inner = Shape(picture, $"YardInner{corner}", centre, new Vector2(cell * 4.4f), ShapeKind.RoundedRectangle, BoardColours.Track);
        inner.CornerRadius = 22f;
        for (var pawn = 0; pawn < LudoBoardLayout.PawnsPerCorner; pawn++)
        {
            var pocket = LudoBoardLayout.PocketPosition(corner, pawn);
            Shape(picture, $"Pocket{corner}_{pawn}", pocket, new Vector2(cell * 1.3f), ShapeKind.Circle, colour.Shade(0.55f));
            var ring = Shape(picture, $"PocketRing{corner}_{pawn}", pocket, new Vector2(cell * 1.3f), ShapeKind.Ring, colour);
            ring.RingThickness = 5f;
        }
    }
}
