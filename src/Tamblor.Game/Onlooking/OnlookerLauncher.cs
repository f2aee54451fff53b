using Tamblor.Engine;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// Opens the board for a watched match: the match record gets the match's table (variant, seats, first seat,
/// the computer seats' move list), the computer seats draw from the room's shared seed as its devices did, and the
/// board's events come only from the watched match.
/// </summary>
public static class OnlookerLauncher
{
    public const string GameSceneName = BoardSceneLoader.GameSceneName;

    public static void Open(GameInstance game, WatchedMatch watched)
    {
        var manager = GameManager.Instance;
        var replay = watched.Replay;
        var properties = replay.Log.Setup.CustomProperties;
        manager.resetAllData();
        manager.playerObjects = [];
        manager.currentPlayer = null;
        manager.requiredPlayers = replay.Seats.Count;
        manager.type = replay.Seats.Count == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
        manager.mode = ModeOf(replay.Summary.Variant, properties);
        manager.firstPlayerInGame = properties.TryGetValue(RoomProperties.FirstPlayer, out var first) && first.IsInteger ? first.Integer : 0;
        var botMoves = properties.TryGetValue(RoomProperties.BotMoves, out var moves) && moves.IsText ? moves.Text : string.Empty;
        if (!BotMoveList.Extract(botMoves, manager, game.Log) && replay.Seats.Any(seat => seat.Id.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal)))
        {
            game.Log.Warning("The watched match has computer seats but no usable move list; they will not play as they did.");
        }
        manager.watchedMatch = watched;
        RoomEvents.Channel = new OnlookerChannel(game.Log);
        MatchRoom.Current = new WatchedRoom(watched);
        RulesRandom.Current = new RoomRulesRandom(RoomRulesRandom.SeedOf(replay.Log.Setup.RoomName, botMoves), new EngineRulesRandom(game.Random));
        manager.GameScene = GameSceneName;
        game.Scenes.LoadScene(GameSceneName);
        manager.gameSceneStarted = true;
    }

    // The summary names the variant; an older room says it at the start of its table key ("ClassicTwoPlayer500").
    private static MyGameMode ModeOf(string variant, IReadOnlyDictionary<string, RealtimeValue> properties)
    {
        if (Enum.TryParse<MyGameMode>(variant, out var named) && Enum.IsDefined(named))
        {
            return named;
        }
        var key = properties.TryGetValue(RoomProperties.TableKey, out var table) && table.IsText ? table.Text : string.Empty;
        foreach (var mode in Enum.GetValues<MyGameMode>())
        {
            if (key.StartsWith(mode.ToString(), StringComparison.Ordinal))
            {
                return mode;
            }
        }
        return MyGameMode.Classic;
    }
}
