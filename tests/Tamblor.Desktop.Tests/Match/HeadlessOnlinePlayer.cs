using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens;
using Tamblor.Game.Screens.Login;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// A whole game without a window beside the test's window, online against the same server: signs in as a guest,
/// sits at a random table and plays its seat as a quick player does. It is stepped by <see cref="Step"/>.
/// </summary>
internal sealed class HeadlessOnlinePlayer : IDisposable
{
    public const string TwoPlayerButton = "MenuCanvas/GameKinds/TwoPlayerButton";
    public const string TablePlay = "MenuCanvas/GameConfigurationScreen/Play";

    private readonly string folder;
    private readonly List<Func<bool>> chores = [];

    private HeadlessOnlinePlayer(Uri server)
    {
        folder = Directory.CreateTempSubdirectory("tamblor-window-peer-").FullName;
        Host = new HeadlessHost(new HeadlessOptions { Name = "peer-" + Path.GetFileName(folder), PreferencesFolder = folder, RealTime = true });
        Host.Run(() =>
        {
            AccountClientSetup.Install(Host.Game, server);
            RealtimeConnections.Install(Host.Game);
            GameScenes.RegisterAll(Host.Game);
            Host.Game.Scenes.LoadScene(LoginSceneBuilder.SceneName);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameInstance Game => Host.Game;

    public string Id => Host.Run(() => PlayFabManager.instance!.PlayFabId);

    public MultiplayerClient Rooms => Host.Run(() => PlayFabManager.instance!.GameObject.GetComponent<RoomMatchmaker>()!.Multiplayer!);

    public GameGUIController? Match => Host.Run(() => Game.FindRoot("GameCanvas")?.GetComponent<GameGUIController>());

    /// <summary>Plays the local seat from now on whenever the board lets it.</summary>
    public bool Playing { get; set; }

    public static HeadlessOnlinePlayer Start(Uri server) => new(server);

    public bool IsOnline => Host.Run(() => PlayFabManager.instance is { PlayFabId.Length: > 0 } online && online.isInMaster && online.isInLobby && online.chatClient?.CanChat == true);

    /// <summary>Queues a tap on the object at <paramref name="path"/> once it shows; false while it does not.</summary>
    public bool TapWhenShown(string path) => Host.Run(() =>
    {
        if (Game.FindPath(path) is not { ActiveInHierarchy: true } target || target.GetComponent<Button>() is { Interactable: false })
        {
            return false;
        }
        Game.Input.QueueTap(target.WorldPosition);
        return true;
    });

    public void Step()
    {
        Host.Step();
        if (Playing)
        {
            Host.Run(Play);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // Roll as soon as the dice invites, then move the first highlighted pawn.
    private void Play()
    {
        if (Game.FindRoot("GameCanvas")?.GetComponent<GameGUIController>() is not { AllPlayersReady: true, FinishWindowActive: false } match)
        {
            return;
        }
        var seat = match.playerObjects[match.myIndex];
        if (seat.dice?.GetComponent<GameDiceController>() is { button.ActiveInHierarchy: true } dice)
        {
            dice.RollDice();
            return;
        }
        foreach (var pawnObject in seat.pawns)
        {
            if (pawnObject.GetComponent<LudoPawnController>() is { tapButton.ActiveInHierarchy: true } pawn)
            {
                pawn.MakeMove();
                return;
            }
        }
    }
}
