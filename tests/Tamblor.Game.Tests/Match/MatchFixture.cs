/*
 * Builds a playable match on a headless host and gives tests short ways to read and steer it. The
 * constructor installs the room channel and the shared objects, fills GameManager with the match
 * settings and opponents, then loads the board scene and keeps its controller. The properties read
 * from that controller or from the host, so they follow the match as the clock advances.
 * PlayToTheEnd combines them into a simple local player that rolls or moves when it can. Disposing
 * the fixture disposes the host.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Emoji;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;
using Tamblor.Game.Tests.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>
/// The board screen as the lobby opens it for a match against the computer: a signed-in local player whose id
/// sorts before the computer seats (so it is seat 0), computer players in every other seat, the real "GameScene"
/// on a virtual clock, a recording room channel and a stand-in "MenuScene" that counts its openings.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    /// <summary>
    /// Seats are ordered by ordinal id comparison, in which the digit 0 comes before letters and
    /// the underscore. A test that needs another seat passes its own myId.
    /// </summary>
    public const string MyId = "0LOCALPLAYER";
    public const int StartingCoins = 1_000_000;

    /// <summary>
    /// The seats count includes the local player. Ids in remotePlayers take the first opponent
    /// slots and computers fill the rest: four seats with one remote id give one remote player and
    /// two computers.
    /// </summary>
    public MatchFixture(int seats, MyGameMode mode = MyGameMode.Classic, bool offline = true, MyGameType type = MyGameType.Computer,
        int fee = 500, float timeScale = 1f, ulong seed = 5, int firstPlayer = 0, string myId = MyId, string[]? remotePlayers = null)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Channel = new RecordingRoomChannel();
        // The setup runs through the host, as do later reads of GameManager.Instance, so that they
        // meet this host's game.
        Host.Run(() =>
        {
            var game = Host.Game;
            game.Time.TimeScale = timeScale;
            // The recording channel is installed before the board loads, so that events sent
            // during its start are recorded too.
            RoomEvents.Channel = Channel;
            var avatars = AvatarPictures.Create();
            var tables = new GameObject(game, "StaticGameVariables").AddComponent<StaticGameVariablesController>();
            tables.avatars = avatars;
            tables.emoji = EmojiPictures.Create();
            tables.emojiPerPack = EmojiTable.PerPack;
            tables.packsCount = EmojiTable.Packs;
            new GameObject(game, PlayFabManager.ObjectName).AddComponent<PlayFabManager>().PlayFabId = myId;
            game.Scenes.Register(PlayFabManager.MenuScene, _ => MenuOpened++);
            GameSceneBuilder.Register(game);

            // The match settings are written before LoadScene below, because the board is set up
            // from them; changing them after the constructor would come too late for seating.
            var manager = GameManager.Instance;
            manager.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord>
            {
                [MyPlayerData.CoinsKey] = new(StartingCoins.ToString(CultureInfo.InvariantCulture)),
                [MyPlayerData.TotalEarningsKey] = new("0"),
                [MyPlayerData.GamesPlayedKey] = new("3"),
                [MyPlayerData.TwoPlayerWinsKey] = new("0"),
                [MyPlayerData.FourPlayerWinsKey] = new("0"),
            });
            manager.nameMy = "Me";
            manager.avatarMy = avatars[0];
            manager.type = type;
            manager.mode = mode;
            manager.payoutCoins = fee;
            manager.requiredPlayers = seats;
            manager.offlineMode = offline;
            manager.firstPlayerInGame = firstPlayer;
            BotMoveList.Extract(BotMoveList.Generate(RulesRandom.Current, manager.playerTime), manager, game.Log);
            var remote = remotePlayers ?? [];
            // Runs to seats - 1 because the local player has no opponent slot.
            for (var slot = 0; slot < seats - 1; slot++)
            {
                if (slot < remote.Length)
                {
                    manager.opponentsIDs[slot] = remote[slot];
                    manager.opponentsNames[slot] = remote[slot];
                }
                else
                {
                    BotPlayers.AddComputer(manager, slot, avatars, RulesRandom.Current);
                }
            }
            game.Scenes.LoadScene(GameSceneBuilder.SceneName);
        });
        // Two frames pass between the load and the lookup, so that the canvas and its controller
        // are there to be found. Readiness is still pending then, and tests advance by
        // ReadinessPoll to reach the first turn.
        Host.Step();
        Host.Step();
        Match = Host.Run(() => Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.GetComponent<GameGUIController>()!);
    }

    public HeadlessHost Host { get; }

    public RecordingRoomChannel Channel { get; }

    /// <summary>
    /// Looked up once in the constructor. If a test loads the board scene again, this still refers
    /// to the first controller and the new one has to be found anew.
    /// </summary>
    public GameGUIController Match { get; }

    public int MenuOpened { get; private set; }

    public GameManager Manager => Host.Run(() => GameManager.Instance);

    /// <summary>
    /// Looks up the seat by index at each call, because the local player's seat depends on how the
    /// ids sort.
    /// </summary>
    public PlayerObject Me => Match.playerObjects[Match.myIndex];

    public PlayerObject OnTurn => Match.playerObjects[Match.currentPlayerIndex];

    public UpdatePlayerTimer MyTimer => Me.timer!.GetComponent<UpdatePlayerTimer>()!;

    public int SoundCount(string name) => Host.SoundsPlayed.Count(sound => sound == name);

    public void Run(Action action) => Host.Run(action);

    public GameDiceController MyDice => Me.Dice;

    public GameFinishWindowController ResultWindow => Match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;

    /// <summary>
    /// Judged by whether the roll button is active together with its parents, which is what a
    /// player could tap, and not by whose turn it is.
    /// </summary>
    public bool MayRoll => MyDice.button!.ActiveInHierarchy;

    /// <summary>The local player's pawns that a tap would move now, in pawn order.</summary>
    public List<LudoPawnController> Highlighted() =>
        [.. Me.pawns.Select(p => p.GetComponent<LudoPawnController>()!).Where(p => p.tapButton!.ActiveInHierarchy)];

    /// <summary>Plays on until the result window opens, acting for the local player by taps or by keys whenever it may act.</summary>
    public bool PlayToTheEnd(bool byKeys, float timeoutSeconds = 3 * 3600f) =>
        Host.RunUntil(() =>
        {
            if (Match.FinishWindowActive)
            {
                return true;
            }
            if (MayRoll)
            {
                Act(byKeys ? null : MyDice.button!, Key.Space);
            }
            else if (Highlighted() is [var first, ..])
            {
                // The first highlighted pawn is taken, and Digit1 picks that same pawn, so play by
                // taps and play by keys make the same choice.
                Act(byKeys ? null : first.tapButton!, Key.Digit1);
            }
            return false;
        }, timeoutSeconds);

    /// <summary>How many of a seat's pawns stand at home.</summary>
    public static int AtHome(PlayerObject seat) =>
        seat.pawns.Count(p => p.GetComponent<LudoPawnController>()!.currentPosition == LudoGameController.HomeIndex);

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A null target means the key is used. Input is queued on the game instead of going through
    /// Host.Tap or Host.PressKey, because this is called from within the RunUntil condition.
    /// </summary>
    private void Act(GameObject? target, Key key)
    {
        if (target is null)
        {
            Host.Game.Input.QueueKey(key);
        }
        else
        {
            Host.Game.Input.QueueTap(target.WorldPosition);
        }
    }
}
