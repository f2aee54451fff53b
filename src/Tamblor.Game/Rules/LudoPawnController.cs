using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>
/// One pawn: whether it may move by a dice value, the move itself square by square, and the settling of what
/// happens where it arrives. Every device runs every move, so a move depends only on the board, seat, pawn and value.
/// </summary>
public sealed partial class LudoPawnController : Component
{
    public const string BoardControllerName = "GameSpecific";

    public SoundClip? killedPawnSound;
    public SoundClip? inHomeSound;
    public GameObject? pawnTop;
    public GameObject? pawnTopMultiple;
    public LudoPawnController? pawnInJoint;
    public bool mainInJoint;
    public GameObject? highlight;
    public bool isOnBoard;
    public LudoGameController? ludoController;
    public GameObject[] path = [];
    public int currentPosition = -1;
    public float singlePathSpeed = 0.25f;
    public float MoveToStartPositionSpeed = 0.25f;
    public Vector3 initScale = Vector3.One;
    public int index;
    public bool myTurn;
    public int playerIndex;
    public SoundClip[] sound = [];
    public Vector2 initPosition;
    public bool canMakeJoint;
    public int currentAudioSource;

    /// <summary>Raised on every device when this pawn is captured, while it still stands where it was taken.</summary>
    public event Action<LudoPawnController>? Captured;

    /// <summary>Raised on every device when this pawn reaches home.</summary>
    public event Action<LudoPawnController>? ArrivedHome;

    /// <summary>The tap area that starts the local player's move; active only while the pawn is highlighted.</summary>
    public GameObject? tapButton;

    private LudoPathObjectController[] squares = [];

    /// <summary>The pawn's own rectangle on the board.</summary>
    public GameObject rect => GameObject;

    public bool IsInJoint => pawnInJoint is not null;

    /// <summary>The square objects of <see cref="path"/>, in walking order.</summary>
    public IReadOnlyList<LudoPathObjectController> Squares => squares;

    public LudoGameController Board => ludoController ?? throw new InvalidOperationException($"{GameObject} has not found the board controller.");

    protected override void Start()
    {
        ludoController = FindBoardController(Game);
        initScale = rect.LocalScale;
        initPosition = rect.LocalPosition;
        tapButton?.SetActive(false);
        canMakeJoint = GameManager.Instance.mode == MyGameMode.Master;
        squares = new LudoPathObjectController[path.Length];
        for (var i = 0; i < path.Length; i++)
        {
            squares[i] = path[i].GetComponent<LudoPathObjectController>()
                ?? throw new InvalidOperationException($"{path[i]} on the path of {GameObject} is not a square.");
        }
    }

    /// <summary>Whether the pawn may move by <paramref name="steps"/>; a movable pawn is also highlighted.</summary>
    public bool CheckIfCanMove(int steps)
    {
        var can = CanMove(steps);
        if (can)
        {
            Highlight(true);
        }
        return can;
    }

    /// <summary>The legality of a move by <paramref name="steps"/>, without touching the highlight.</summary>
    public bool CanMove(int steps)
    {
        if (!isOnBoard)
        {
            return steps == 6;
        }
        var d = steps;
        if (IsInJoint)
        {
            if (steps % 2 != 0)
            {
                return false;
            }
            d = steps / 2;
        }
        var last = squares.Length - 1;
        var target = currentPosition + d;
        if (target <= last && squares[target] is { pawns.Count: 2 } landing && landing.pawns[0].IsInJoint)
        {
            return IsInJoint && landing.pawns[0].playerIndex != playerIndex;
        }
        for (var i = currentPosition + 1; i <= target && i <= last; i++)
        {
            if (squares[i].HoldsJoint)
            {
                return false;
            }
        }
        if (currentPosition == last || target > last)
        {
            return false;
        }
        if (target <= last - 6)
        {
            return true;
        }
        var gm = GameManager.Instance;
        return !gm.needToKillOpponentToEnterHome || gm.playerObjects[playerIndex].canEnterHome;
    }

    /// <summary>Shows the ring and opens the tap area, only while a human seat is on turn.</summary>
    public void Highlight(bool active)
    {
        var show = active && GameManager.Instance.currentPlayer is { isBot: false };
        tapButton?.SetActive(show);
        highlight?.SetActive(show);
    }

    private void ShowJointTop(bool joint)
    {
        pawnTop?.SetActive(!joint);
        pawnTopMultiple?.SetActive(joint);
    }

    private static LudoGameController FindBoardController(GameInstance game)
    {
        foreach (var root in game.Roots)
        {
            var holder = root.Name == BoardControllerName ? root : root.FindDeep(BoardControllerName);
            if (holder?.GetComponent<LudoGameController>() is { } board)
            {
                return board;
            }
        }
        throw new InvalidOperationException($"No \"{BoardControllerName}\" object carries the board controller.");
    }
}
