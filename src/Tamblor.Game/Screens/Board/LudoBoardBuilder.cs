/*
 * Assembles the board's object tree and wires it to the components that run the rules. Build makes
 * the container nodes and the shared loop squares, then a path, pawns, a home lock and a dice for
 * each corner, and last gives the dice and pawns to the controller. The corners' paths refer to
 * the same loop square objects, so a square is one object however many paths cross it. Without art
 * the pawns have neither pictures nor a tap button, while the dice keep their faces, roll
 * animation and button.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Board.BoardShapes;

namespace Tamblor.Game.Screens.Board;

/// <summary>
/// Builds the board of the board screen: the squares and the four corners' paths, pawns, pockets, home locks and
/// dice, and the board controller on "GameSpecific". Without art only the objects the rules use are made.
/// </summary>
public static class LudoBoardBuilder
{
    public const float PawnSize = 50f;
    public const float DiceSize = 130f;

    /// <summary>A standing pawn's height; it rises above its square as a piece on a real board does.</summary>
    private const float PawnHeight = 64f;

    /// <summary>
    /// Sideways shift of each pawn in a joint picture, one to the left and one to the right, so
    /// their centres stand 24 apart.
    /// </summary>
    private const float JointSpread = 12f;

    /// <summary>Where a pawn's picture is centred on its square: raised a little, so its base stands on the square's middle.</summary>
    private static readonly Vector2 PawnStand = new(0f, -10f);

    /// <summary>Board centre on the reference canvas.</summary>
    public static readonly Vector2 BoardCentre = new(540f, 960f);

    /// <summary>Dice of each corner, relative to the board centre: beside the corner, outside the board.</summary>
    private static readonly Vector2[] DiceOffsets = [new(-400f, 640f), new(-400f, -640f), new(400f, -640f), new(400f, 640f)];

    public static LudoBoard Build(GameObject parent, bool withArt = true)
    {
        // Everything below is a child of this node, so layout positions count from the board's
        // centre and not from the canvas corner.
        var root = Node(parent, "Board", BoardCentre, new Vector2(LudoBoardLayout.BoardSize));
        var picture = withArt ? BoardPictureBuilder.Build(root) : null;
        var squaresNode = Node(root, "Squares", Vector2.Zero, Vector2.Zero);
        var locksNode = Node(root, "HomeLocks", Vector2.Zero, Vector2.Zero);
        var pawnsNode = Node(root, "Pawns", Vector2.Zero, Vector2.Zero);
        // Made before the pawns, whose event handlers hold on to it. A null here also tells Pawn
        // to leave out the art.
        var effects = withArt ? BoardEffects.Build(root) : null;
        var controllerNode = Node(root, LudoPawnController.BoardControllerName, Vector2.Zero, Vector2.Zero);
        var controller = controllerNode.AddComponent<LudoGameController>();

        var loop = new LudoPathObjectController[LudoBoardLayout.LoopLength];
        for (var i = 0; i < loop.Length; i++)
        {
            loop[i] = Square(squaresNode, $"Square{i}", LudoBoardLayout.LoopSquarePosition(i), LudoBoardLayout.IsProtectedLoopSquare(i));
        }

        var corners = new BoardCorner[LudoBoardLayout.Corners];
        for (var k = 0; k < corners.Length; k++)
        {
            var path = new GameObject[LudoBoardLayout.PathLength];
            for (var i = 0; i < path.Length; i++)
            {
                // LoopSquare turns step i of corner k into an index of the shared loop, so paths
                // that overlap hold the same GameObject. The remaining squares are made new, as
                // they belong to this corner's path alone.
                path[i] = i < LudoBoardLayout.SquaresWalkedOnLoop
                    ? loop[LudoBoardLayout.LoopSquare(k, i)].GameObject
                    : Square(squaresNode, $"Home{k}_{i}", LudoBoardLayout.PathPosition(k, i), LudoBoardLayout.IsProtectedPathIndex(i)).GameObject;
            }
            // Collects the pictures of all the corner's pawns in one list, which becomes
            // PawnPictures.
            var pictures = new List<Image>();
            var pawns = new GameObject[LudoBoardLayout.PawnsPerCorner];
            for (var p = 0; p < pawns.Length; p++)
            {
                pawns[p] = Pawn(pawnsNode, k, p, path, effects, pictures);
            }
            var homeLock = HomeLock(locksNode, k, withArt);
            var dice = Dice(root, k, controllerNode, withArt);
            corners[k] = new BoardCorner(k, pawns, path, homeLock, dice, [.. pictures]);
        }

        // The order matters: dice entry k and the matching pawn array must both come from corner
        // k, so corner 0 goes with Pawns1 and corner 3 with Pawns4.
        controller.dice = [.. corners.Select(c => c.Dice)];
        controller.Pawns1 = corners[0].Pawns;
        controller.Pawns2 = corners[1].Pawns;
        controller.Pawns3 = corners[2].Pawns;
        controller.Pawns4 = corners[3].Pawns;
        return new LudoBoard(root, picture, controller, corners, loop);
    }

    /// <summary>
    /// This is not the drawn Square of BoardShapes: a member of this class hides the statically
    /// imported one. It makes a square without a picture that carries the rules component.
    /// </summary>
    private static LudoPathObjectController Square(GameObject parent, string name, Vector2 position, bool isProtected)
    {
        var node = Node(parent, name, position, new Vector2(LudoBoardLayout.Cell));
        var square = node.AddComponent<LudoPathObjectController>();
        square.isProtectedPlace = isProtected;
        return square;
    }

    private static GameObject Pawn(GameObject parent, int corner, int index, GameObject[] path, BoardEffects? effects, List<Image> pictures)
    {
        var node = Node(parent, $"Pawn{corner}_{index}", LudoBoardLayout.PocketPosition(corner, index), new Vector2(PawnSize));
        var pawn = node.AddComponent<LudoPawnController>();
        pawn.index = index;
        // The same array goes to every pawn of the corner and to its BoardCorner, so changing an
        // entry changes it for all of them.
        pawn.path = path;
        pawn.sound = BoardSounds.Steps;
        pawn.killedPawnSound = BoardSounds.Captured;
        pawn.inHomeSound = BoardSounds.Home;
        // Without art the pawn ends here, and highlight, pawnTop, pawnTopMultiple and tapButton
        // are not set by this method.
        if (effects is null)
        {
            return node;
        }
        var colour = BoardColours.Corners[corner];
        // A white ring inside a dark one, which shows on the white track as well as on a coloured square.
        var highlight = Shape(node, "Highlight", Vector2.Zero, new Vector2(PawnSize * 1.45f + 6f), ShapeKind.Ring, new Color(30, 32, 44, 170));
        highlight.RingThickness = 12f;
        // A child of the dark ring, so it hides, shows and pulses with it. The dark ring is 6
        // larger across, which leaves 3 of it showing outside the white.
        Shape(highlight.GameObject, "Band", Vector2.Zero, new Vector2(PawnSize * 1.45f), ShapeKind.Ring, Color.White).RingThickness = 6f;
        highlight.GameObject.SetActive(false);
        var ringPulse = highlight.GameObject.AddComponent<PulseWhileActive>();
        ringPulse.Scale = 1.12f;
        ringPulse.Seconds = 0.45f;
        pawn.highlight = highlight.GameObject;

        var top = Node(node, "Top", Vector2.Zero, new Vector2(PawnSize));
        // The list already holds the pictures of the corner's earlier pawns, so its count before
        // the call is the index of the first picture that PawnArt adds for this pawn.
        var body = pictures.Count;
        PawnArt.Build(top, "Pawn", PawnStand, PawnHeight, colour, pictures);
        var seatColour = pictures[body];
        // The handlers read the picture's colour when the event is raised, so a tint given to the
        // seat after building shows in the burst. The pawn's local position can be passed on
        // unchanged because the "Pawns" and "Effects" nodes both sit at the board's centre; moving
        // either would shift the bursts.
        pawn.Captured += p => effects.Capture(p.rect.LocalPosition, seatColour.Color);
        pawn.ArrivedHome += p => effects.Home(p.rect.LocalPosition, seatColour.Color);
        pawn.pawnTop = top;

        // Two pawns of one seat standing together, side by side.
        var multiple = Node(node, "TopMultiple", Vector2.Zero, new Vector2(PawnSize));
        PawnArt.Build(multiple, "Back", PawnStand + new Vector2(-JointSpread, -4f), PawnHeight * 0.86f, colour, pictures);
        PawnArt.Build(multiple, "Front", PawnStand + new Vector2(JointSpread, 2f), PawnHeight * 0.86f, colour, pictures);
        // A pawn starts with its single picture showing and the joint one hidden.
        multiple.SetActive(false);
        pawn.pawnTopMultiple = multiple;

        // At 70 across against the pawn's 50, the target is easier to hit with a finger.
        var tap = Node(node, "Button", Vector2.Zero, new Vector2(PawnSize * 1.4f));
        tap.AddComponent<Button>().OnClick += pawn.MakeMove;
        pawn.tapButton = tap;
        return node;
    }

    private static GameObject HomeLock(GameObject parent, int corner, bool withArt)
    {
        var node = Node(parent, $"HomeLock{corner}", LudoBoardLayout.HomeLockPosition(corner), new Vector2(LudoBoardLayout.Cell));
        if (withArt)
        {
            var shackle = Shape(node, "Shackle", new Vector2(0f, -10f), new Vector2(30f), ShapeKind.Ring, BoardColours.Frame);
            shackle.RingThickness = 6f;
            var body = Shape(node, "Body", new Vector2(0f, 8f), new Vector2(40f, 30f), ShapeKind.RoundedRectangle, BoardColours.Frame);
            body.CornerRadius = 6f;
            Shape(node, "Keyhole", new Vector2(0f, 8f), new Vector2(8f), ShapeKind.Circle, Color.White);
        }
        // The lock starts hidden. The node exists without art too, so code that shows or hides it
        // has an object to work on.
        node.SetActive(false);
        return node;
    }

    private static GameObject Dice(GameObject board, int corner, GameObject controllerNode, bool withArt)
    {
        var node = Node(board, $"Dice{corner}", DiceOffsets[corner], new Vector2(DiceSize));
        var dice = node.AddComponent<GameDiceController>();
        // Corner 0 is the player's own seat, and only its dice gets the shake component.
        dice.isMyDice = corner == 0;
        if (dice.isMyDice)
        {
            node.AddComponent<VibrationShake>();
        }
        dice.LudoController = controllerNode;
        // All the dice share this one array, in which entry v-1 shows the value v.
        dice.diceValueSprites = DiceFaces.All;
        dice.rollSound = BoardSounds.DiceRoll;
        if (withArt)
        {
            var plate = Shape(node, "Plate", Vector2.Zero, new Vector2(DiceSize * 1.3f), ShapeKind.RoundedRectangle, BoardColours.Corners[corner]);
            plate.CornerRadius = 26f;
        }
        var face = Shape(node, "Face", Vector2.Zero, new Vector2(DiceSize), ShapeKind.Texture, Color.White);
        // Entry 4 is the five and entry 5, used for the roll below, is the six. These are only
        // starting pictures; DiceRollClip changes the roll's texture as it plays.
        face.Texture = DiceFaces.All[4];
        dice.diceValueObject = face.GameObject;

        var anim = Shape(node, "Roll", Vector2.Zero, new Vector2(DiceSize), ShapeKind.Texture, Color.White);
        anim.Texture = DiceFaces.All[5];
        anim.GameObject.SetActive(false);
        // DiceRollClip looks for DiceController2 and the Image on the object it animates, reads
        // the faces and the drawn value through mainDice, and calls FinishAnim at its end. These
        // components must therefore stay on the same object as the Animator.
        anim.GameObject.AddComponent<DiceController2>().mainDice = dice;
        anim.GameObject.AddComponent<Animator>().AddState(GameDiceController.RollAnimationState, DiceRollClip.Clip);
        dice.diceAnim = anim.GameObject;

        var arrow = Shape(node, "Arrow", new Vector2(0f, -DiceSize * 0.95f), new Vector2(46f), ShapeKind.Polygon, Color.White);
        arrow.Sides = 3;
        // An unturned triangle points up, so half a turn aims it down at the dice from its place
        // above.
        arrow.GameObject.Rotation = 180f;
        arrow.GameObject.SetActive(false);
        // The pulse moves it about 17 towards the dice, and only while the arrow is active.
        arrow.GameObject.AddComponent<PulseWhileActive>().Offset = new Vector2(0f, DiceSize * 0.13f);
        dice.arrowObject = arrow.GameObject;

        var tap = Node(node, GameDiceController.ButtonName, Vector2.Zero, new Vector2(DiceSize * 1.3f));
        tap.AddComponent<Button>().OnClick += dice.RollDice;
        dice.button = tap;

        // Made after the button and just as large, 169 across, so while active it lies over the
        // button and takes its taps. It is not hidden here, so a new dice starts out covered.
        var cover = Shape(node, "Shadow", Vector2.Zero, new Vector2(DiceSize * 1.3f), ShapeKind.RoundedRectangle, new Color(0, 0, 0, 140), catchesTaps: true);
        cover.CornerRadius = 26f;
        dice.notInteractable = cover.GameObject;
        return node;
    }
}
