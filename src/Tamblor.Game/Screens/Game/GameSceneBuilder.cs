using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.PassAndPlay;
using Tamblor.Game.Screens.Splash;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The board screen "GameScene": the board, the four avatar panels with their countdowns and chat bubbles, the top
/// strip with the leave button, small menu, prize badges and tip button, the chat picker, the player card, the
/// friend windows and the result window, all held by the match controller on
/// "GameCanvas". The match sets itself up in the screen's first frame from what the lobby left in the match record.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = BoardSceneLoader.GameSceneName;
    public const string CanvasName = "GameCanvas";

    public static void Register(GameInstance game) => game.Scenes.Register(SceneName, g => Build(g));

    public static GameGUIController Build(GameInstance game)
    {
        var manager = GameManager.Instance;
        var canvas = new GameObject(game, CanvasName);
        Backdrop(canvas);
        var match = canvas.AddComponent<GameGUIController>();
        match.myTurnSource = GameSounds.MyTurn;
        match.oppoTurnSource = GameSounds.OpponentTurn;
        match.WinSound = GameSounds.Win;
        match.colorRed = BoardColours.Red;
        match.colorBlue = BoardColours.Blue;
        match.colorYellow = BoardColours.Yellow;
        match.colorGreen = BoardColours.Green;

        var board = LudoBoardBuilder.Build(canvas);
        board.Controller.GameGui = canvas;
        match.ludoBoard = board.Picture;
        SeatCorners(match, board);

        var panels = new AvatarPanel[GameGUIController.DisplayPositions];
        for (var p = 0; p < panels.Length; p++)
        {
            panels[p] = AvatarPanelBuilder.Build(canvas, p, canvas);
        }
        match.Players = [.. panels.Select(panel => panel.Panel.GameObject)];
        match.PlayersTimers = [.. panels.Select(panel => panel.Timer)];
        match.PlayersChatBubbles = [.. panels.Select(panel => panel.ChatBubble)];
        match.PlayersChatBubblesText = [.. panels.Select(panel => panel.ChatBubbleText)];
        match.PlayersChatBubblesImage = [.. panels.Select(panel => panel.ChatBubbleImage)];
        match.PlayersAvatarsButton = [.. panels.Select(panel => panel.AvatarButton)];

        TopBarBuilder.Build(canvas, match, manager);
        ChatPickerBuilder.Build(canvas, match, panels[0]);
        PlayerCardBuilder.Build(canvas, match);
        FriendDialogsBuilder.Build(canvas, match);
        SmallMenuBuilder.Build(canvas, match);
        ResultWindowBuilder.Build(canvas, match);
        match.share = canvas.AddComponent<NativeShare>();
        match.share.sheet = ShareSheetBuilder.Build(canvas);
        PassAndPlayBoardBuilder.Build(canvas, match);
        OnlookerBarBuilder.Build(canvas, match);
        canvas.AddComponent<MatchKeyboard>().match = match;
        BackKey(canvas, match);
        return match;
    }

    /// <summary>Display position k is board corner k: its pawns, dice, dice plate, home lock and pawn pictures.</summary>
    private static void SeatCorners(GameGUIController match, LudoBoard board)
    {
        var corners = board.Corners;
        match.PlayersPawns = [.. corners.Select(c => new PawnGroup { objectsArray = c.Pawns })];
        match.PlayersDices = [.. corners.Select(c => c.Dice)];
        match.HomeLockObjects = [.. corners.Select(c => c.HomeLock)];
        match.diceBackgrounds = [.. corners.Select(c => c.Dice.Find("Plate")?.GetComponent<Image>())];
        match.playersPawnsColors = [.. corners.Select(c => new PawnPictureGroup { objectsArray = [.. c.PawnPictures.Where(p => IsTopOf(p, c, single: true))] })];
        match.playersPawnsMultiple = [.. corners.Select(c => new PawnPictureGroup { objectsArray = [.. c.PawnPictures.Where(p => IsTopOf(p, c, single: false))] })];
    }

    private static bool IsTopOf(Image picture, BoardCorner corner, bool single)
    {
        foreach (var pawn in corner.Pawns)
        {
            var controller = pawn.GetComponent<LudoPawnController>();
            var top = single ? controller?.pawnTop : controller?.pawnTopMultiple;
            if (top is not null && picture.GameObject.Parent == top)
            {
                return true;
            }
        }
        return false;
    }

    // No glow behind the board: the board hides most of it, and the blended full-size quad costs more than it shows.
    private static void Backdrop(GameObject canvas)
    {
        var root = Node(canvas, "Backdrop", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        var gradient = Shape(root, "Gradient", Vector2.Zero, root.Size, Color.White, ShapeKind.Texture);
        gradient.Texture = SplashTextures.VerticalGradient(GamePalette.BackdropTop, GamePalette.BackdropBottom);
    }

    /// <summary>The back key on the board leaves the match, as the leave button does, instead of quitting the game.</summary>
    private static void BackKey(GameObject canvas, GameGUIController match)
    {
        var entry = Node(canvas, "BoardBackKey", Vector2.Zero, Vector2.Zero);
        entry.SetActive(false);
        entry.AddComponent<EnableBackButton>().onBackButtonPressed += () => match.LeaveGame(false);
        entry.AddComponent<DisableBackButton>();
        entry.SetActive(true);
    }
}
