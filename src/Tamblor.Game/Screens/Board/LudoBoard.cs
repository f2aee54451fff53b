using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Board;

/// <summary>The built board: its objects, the board controller and the four corners.</summary>
public sealed class LudoBoard
{
    public LudoBoard(GameObject root, GameObject? picture, LudoGameController controller, BoardCorner[] corners, LudoPathObjectController[] loop)
    {
        Root = root;
        Picture = picture;
        Controller = controller;
        Corners = corners;
        Loop = loop;
    }

    public GameObject Root { get; }

    /// <summary>The drawn board, which the match set-up turns; null when built without art.</summary>
    public GameObject? Picture { get; }

    public LudoGameController Controller { get; }

    public BoardCorner[] Corners { get; }

    /// <summary>The 52 squares of the shared loop, in corner 0's walking order.</summary>
    public LudoPathObjectController[] Loop { get; }
}

/// <summary>One corner: its pawns, its 57-square path, its home lock and its dice.</summary>
public sealed class BoardCorner
{
    public BoardCorner(int index, GameObject[] pawns, GameObject[] path, GameObject homeLock, GameObject dice, Image[] pawnPictures)
    {
        Index = index;
        Pawns = pawns;
        Path = path;
        HomeLock = homeLock;
        Dice = dice;
        PawnPictures = pawnPictures;
    }

    public int Index { get; }

    public GameObject[] Pawns { get; }

    public GameObject[] Path { get; }

    public GameObject HomeLock { get; }

    public GameObject Dice { get; }

    /// <summary>The coloured pictures of the corner's pawns (single and joint tops), for tinting with the seat's colour.</summary>
    public Image[] PawnPictures { get; }
}
