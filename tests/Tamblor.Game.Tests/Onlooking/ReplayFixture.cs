using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Emoji;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using Tamblor.Game.Onlooking;

namespace Tamblor.Game.Tests.Onlooking;

/// <summary>
/// A game instance of its own that opens a kept match on the real "GameScene" without a seat, on a virtual clock,
/// signed in as someone who did not play, with a stand-in "MenuScene" that counts its openings.
/// </summary>
public sealed class ReplayFixture : IDisposable
{
    public const string WatcherId = "9WATCHER";

    public ReplayFixture(ulong seed = 11)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Host.Run(() =>
        {
            var game = Host.Game;
            var tables = new GameObject(game, "StaticGameVariables").AddComponent<StaticGameVariablesController>();
            tables.avatars = AvatarPictures.Create();
            tables.emoji = EmojiPictures.Create();
            tables.emojiPerPack = EmojiTable.PerPack;
            tables.packsCount = EmojiTable.Packs;
            new GameObject(game, PlayFabManager.ObjectName).AddComponent<PlayFabManager>().PlayFabId = WatcherId;
            game.Scenes.Register(PlayFabManager.MenuScene, _ => MenuOpened++);
            GameSceneBuilder.Register(game);
        });
    }

    public HeadlessHost Host { get; }

    public int MenuOpened { get; private set; }

    public GameGUIController Match => Host.Run(() => Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.GetComponent<GameGUIController>()!);

    public OnlookerBoard Board => Host.Run(() => Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.GetComponent<OnlookerBoard>()!);

    /// <summary>Opens the replay and lets the board set itself up.</summary>
    public void Open(ReplayFile replay, bool live = false)
    {
        Host.Run(() => OnlookerLauncher.Open(Host.Game, new WatchedMatch(replay, live)));
        Host.Step();
        Host.Step();
    }

    public bool PlayToTheEnd(float timeoutSeconds = 3 * 3600f) => Host.RunUntil(() => Match.FinishWindowActive, timeoutSeconds);

    public void Dispose() => Host.Dispose();

    /// <summary>Every seat's id with its pawns' squares, in seat order.</summary>
    public static List<string> Squares(GameGUIController match) =>
        [.. match.playerObjects.Select(seat => seat.id + ": " + string.Join(", ", seat.pawns.Select(p => p.GetComponent<LudoPawnController>()!.currentPosition)))];
}
