using System.Numerics;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Screens.Splash;
using Tamblor.Game.Screens;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// Plays the game in a real window as a player would: signs in as a guest, opens a match against the computer
/// (or, online, picks a table) and clicks the dice and the pawns until the result window opens. The game clock may run faster than real time,
/// with several game steps per drawn frame, so that a whole match fits into a short test.
/// </summary>
internal sealed class MatchWindowDriver
{
    public const float Step = 1f / 60f;
    public const string GuestButton = "LoginCanvas/LoginScreen/GuestLoginButton";
    public const string TwoPlayerButton = "MenuCanvas/GameKinds/TwoPlayerButton";
    public const string TablePlay = "MenuCanvas/GameConfigurationScreen/Play";

    private readonly WindowSession session;

    /// <summary>With <paramref name="online"/> the rooms and chat connections open after sign-in, as the app has them.</summary>
    public MatchWindowDriver(WindowSession session, Uri server, bool online = false)
    {
        this.session = session;
        Run(() =>
        {
            AccountClientSetup.Install(Game, server);
            if (online)
            {
                RealtimeConnections.Install(Game);
            }
            GameScenes.RegisterAll(Game);
            Game.Scenes.LoadScene(LoginSplashScene.Name);
        });
    }

    public GameInstance Game => session.Game;

    /// <summary>Game steps run between two drawn frames, each of <see cref="Step"/> at the clock's time scale.</summary>
    public int ExtraStepsPerFrame { get; set; }

    public GameGUIController Match => Run(() => Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<GameGUIController>())
        ?? throw new InvalidOperationException("The board screen is not open.");

    public T Run<T>(Func<T> action)
    {
        using (Game.Enter())
        {
            return action();
        }
    }

    public void Run(Action action)
    {
        using (Game.Enter())
        {
            action();
        }
    }

    public void SignInAsGuest()
    {
        ClickPath(GuestButton);
        WaitFor(() => Game.Scenes.ActiveScene == PlayFabManager.MenuScene && GameManager.Instance.myPlayerData.IsLoaded, "the menu after the guest sign-in", 1200);
        session.Frames(30);
    }

    /// <summary>
    /// The menu's way to a match against the computer: the kind button, the variant card, the number of seats,
    /// <paramref name="raises"/> taps on the fee's plus, and play; the board opens once the computer seats are in.
    /// </summary>
    public void OpenComputerMatch(int seats, string variant, int raises)
    {
        const string table = "MenuCanvas/GameConfigurationScreen";
        ClickPath("MenuCanvas/GameKinds/ComputerButton");
        ClickPath($"{table}/Modes/{variant}");
        ClickPath($"{table}/ComputerSeats/{(seats == 2 ? "TwoSeats" : "FourSeats")}");
        for (var i = 0; i < raises; i++)
        {
            ClickPath($"{table}/Fee/Plus");
        }
        ClickPath($"{table}/Play");
        WaitFor(() => Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<GameGUIController>() is { AllPlayersReady: true }, "the first turn", 600);
    }

    /// <summary>Waits until the rooms lobby and the chat are both up.</summary>
    public void WaitOnline() =>
        WaitFor(() => PlayFabManager.instance is { } online && online.isInMaster && online.isInLobby && online.chatClient?.CanChat == true, "the rooms lobby and the chat", 1200);

    /// <summary>Clicks the object at a path once it is shown.</summary>
    public void ClickPath(string path)
    {
        session.Click(PositionOf(path));
        session.Frames(5);
    }

    /// <summary>The canvas point of the object at a path, once it has been shown for a few frames.</summary>
    public Vector2 PositionOf(string path)
    {
        WaitFor(() => Game.FindPath(path) is { ActiveInHierarchy: true }, path, 300);
        session.Frames(5);
        return Run(() => Game.FindPath(path)!.WorldPosition);
    }

    /// <summary>Clicks for the local player whenever it may roll or move, until the result window opens or <paramref name="until"/> holds.</summary>
    public bool PlayLocalPlayer(int maxFrames, Func<GameGUIController, bool>? until = null)
    {
        var match = Match;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var target = Run(() => match.FinishWindowActive || until?.Invoke(match) == true ? (Vector2?)null : NextClick(match));
            if (Run(() => match.FinishWindowActive || until?.Invoke(match) == true))
            {
                return true;
            }
            if (target is { } point)
            {
                session.Click(point);
                continue;
            }
            Run(() =>
            {
                for (var i = 0; i < ExtraStepsPerFrame; i++)
                {
                    Game.Frame(Step);
                }
            });
            session.Frames(1);
        }
        return false;
    }

    public void WaitFor(Func<bool> condition, string what, int maxFrames) =>
        Assert.True(session.FramesUntil(condition, maxFrames), $"The window did not reach {what} within {maxFrames} frames.");

    // The local dice while it invites a roll, else the first highlighted pawn of the local player.
    private static Vector2? NextClick(GameGUIController match)
    {
        if (match.myIndex >= match.playerObjects.Count)
        {
            return null;
        }
        var me = match.playerObjects[match.myIndex];
        if (me.dice?.GetComponent<GameDiceController>()?.button is { ActiveInHierarchy: true } dice)
        {
            return dice.WorldPosition;
        }
        foreach (var pawn in me.pawns)
        {
            if (pawn.GetComponent<LudoPawnController>()?.tapButton is { ActiveInHierarchy: true } tap)
            {
                return tap.WorldPosition;
            }
        }
        return null;
    }
}
