using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Emoji;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using Tamblor.Game.Tests.Rules;

namespace Tamblor.Game.Tests.PassAndPlay;

/// <summary>
/// The real "GameScene" opened for a shared table on a virtual clock, beside a signed-in account whose record
/// must come out of the match unchanged, and a stand-in "MenuScene" that counts its openings.
/// </summary>
public sealed class PassAndPlayFixture : IDisposable
{
    public const int StartingCoins = 1_000_000;

    public PassAndPlayFixture(IReadOnlyList<PassAndPlaySeat> seats, MyGameMode mode = MyGameMode.Classic, float timeScale = 1f, ulong seed = 7)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed });
        Host.Run(() =>
        {
            var game = Host.Game;
            game.Time.TimeScale = timeScale;
            RoomEvents.Channel = new RecordingRoomChannel();
            var tables = new GameObject(game, "StaticGameVariables").AddComponent<StaticGameVariablesController>();
            tables.avatars = AvatarPictures.Create();
            tables.emoji = EmojiPictures.Create();
            tables.emojiPerPack = EmojiTable.PerPack;
            tables.packsCount = EmojiTable.Packs;
            new GameObject(game, PlayFabManager.ObjectName).AddComponent<PlayFabManager>().PlayFabId = "ACCOUNT";
            game.Scenes.Register(PlayFabManager.MenuScene, _ => MenuOpened++);
            GameSceneBuilder.Register(game);
            var manager = GameManager.Instance;
            manager.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord>
            {
                [MyPlayerData.CoinsKey] = new(StartingCoins.ToString(CultureInfo.InvariantCulture)),
                [MyPlayerData.TotalEarningsKey] = new("0"),
                [MyPlayerData.GamesPlayedKey] = new("3"),
                [MyPlayerData.TwoPlayerWinsKey] = new("0"),
                [MyPlayerData.FourPlayerWinsKey] = new("0"),
            });
            manager.nameMy = "Account holder";
            new PassAndPlayTable(seats, mode).Prepare(manager, RulesRandom.Current, game.Log);
            game.Scenes.LoadScene(GameSceneBuilder.SceneName);
        });
        Host.Step();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public int MenuOpened { get; private set; }

    public GameGUIController Match => Host.Run(() => Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.GetComponent<GameGUIController>()!);

    public PassAndPlayTurns Turns => Match.passAndPlay!;

    public PlayerObject OnTurn => Match.playerObjects[Match.currentPlayerIndex];

    public GameFinishWindowController ResultWindow => Match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;

    public MyPlayerData Record => Host.Run(() => GameManager.Instance.myPlayerData);

    /// <summary>Whether the seat on turn's dice takes a roll now.</summary>
    public bool MayRoll => OnTurn.Dice.button!.ActiveInHierarchy;

    /// <summary>The pawns of the seat on turn that a tap would move now, in pawn order.</summary>
    public List<LudoPawnController> Highlighted() =>
        [.. OnTurn.pawns.Select(p => p.GetComponent<LudoPawnController>()!).Where(p => p.tapButton!.ActiveInHierarchy)];

    /// <summary>
    /// Plays on until the result window opens, acting by keys or taps for whichever person is on turn;
    /// <paramref name="everyFrame"/> sees each frame before it acts.
    /// </summary>
    public bool PlayToTheEnd(bool byKeys, Action? everyFrame = null, float timeoutSeconds = 3 * 3600f) =>
        Host.RunUntil(() =>
        {
            var match = Match;
            if (match.FinishWindowActive)
            {
                return true;
            }
            everyFrame?.Invoke();
            if (OnTurn.isBot)
            {
                return false;
            }
            if (MayRoll)
            {
                Act(byKeys ? null : OnTurn.Dice.button!, Key.Space);
            }
            else if (Highlighted() is [var first, ..])
            {
                Act(byKeys ? null : first.tapButton!, Key.Digit1);
            }
            return false;
        }, timeoutSeconds);

    public void Dispose() => Host.Dispose();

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
