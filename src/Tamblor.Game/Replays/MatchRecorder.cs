/*
 * Records an offline match by putting itself between the board and two shared slots,
 * RulesRandom.Current and RoomEvents.Channel. Watch subscribes to the board; when the seats are
 * filled, Begin installs the seeded random source and a channel that passes events to Record. Keep
 * writes the collected items once, on the result or on destruction, whichever comes first.
 * OnDestroy then puts the earlier random source and channel back.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Shell;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Replays;

/// <summary>
/// Keeps a match against the computer for playing again: the seats as shown, and every event this device raised
/// with its time. The computer seats draw from the match's own shared seed, so a replay draws alike and only the
/// person's rolls and moves need writing down. The match is kept when its result shows, or when it is left.
/// </summary>
public sealed class MatchRecorder : Component
{
    public const string LocalRoomPrefix = "computer-";

    private readonly List<MatchLogItem> items = [];
    private GameGUIController? match;
    private RecordingChannel? channel;
    private IRulesRandom? previousRandom;
    private IRulesRandom? sharedRandom;
    private MatchLogSetup? setup;
    private double startedAt;
    private long sequence;
    /// <summary>
    /// Set at the first attempt to write, so the result window and the later destruction do not
    /// store the match twice.
    /// </summary>
    private bool kept;

    /// <summary>The match just kept, for the result window's replay; null before.</summary>
    public ReplayFile? Kept { get; private set; }

    /// <summary>
    /// Must run before the board raises Seated, or Begin is missed and nothing is recorded.
    /// </summary>
    public void Watch(GameGUIController board)
    {
        match = board;
        board.Seated += Begin;
        board.ResultShown += _ => Keep();
    }

    protected override void OnDestroy()
    {
        // Covers a match left before its result; after a shown result this call does nothing.
        Keep();
        // The slot is restored only while it still holds this recorder's channel, so one installed
        // later is not overwritten. The random source below follows the same rule.
        if (channel is not null && RoomEvents.Channel == channel)
        {
            RoomEvents.Channel = channel.Inner;
        }
        if (previousRandom is not null && RulesRandom.Current == sharedRandom)
        {
            RulesRandom.Current = previousRandom;
        }
    }

    private void Begin(GameGUIController board)
    {
        var gm = GameManager.Instance;
        // Online and pass-and-play matches are not recorded; setup stays null, which makes Keep
        // return at once.
        if (!gm.offlineMode || board.passAndPlay is { IsPlaying: true })
        {
            return;
        }
        // The same string goes into the seed and into the stored room properties, so a replay can
        // derive the seed again from the room name and this value.
        var botMoves = BotMoves(gm);
        var roomName = LocalRoomPrefix + Guid.NewGuid().ToString("N");
        previousRandom = RulesRandom.Current;
        sharedRandom = new RoomRulesRandom(RoomRulesRandom.SeedOf(roomName, botMoves), new EngineRulesRandom(Game.Random));
        RulesRandom.Current = sharedRandom;
        setup = new MatchLogSetup(
            roomName,
            board.playerObjects.Count,
            false,
            new Dictionary<string, RealtimeValue>(StringComparer.Ordinal)
            {
                [RoomProperties.TableKey] = gm.mode.ToString(),
                [RoomProperties.BotMoves] = botMoves,
                [RoomProperties.FirstPlayer] = board.currentPlayerIndex,
            },
            0,
            DateTimeOffset.UtcNow,
            [new MatchLogPlayer(1, board.myId)]);
        // The zero point of the recorded times, set before the first Record call.
        startedAt = Game.Time.TimeAsDouble;
        // The board said it was ready as it opened, just before this.
        Record(ReadyToPlayEvent.Instance);
        channel = new RecordingChannel(RoomEvents.Channel, Record);
        RoomEvents.Channel = channel;
    }

    private void Record(IMatchEvent matchEvent)
    {
        var id = match!.myId;
        // Only int and string contents are written down; an event with any other content is stored
        // with none.
        RealtimeValue content = matchEvent.Content switch
        {
            int number => number,
            string text => text,
            _ => RealtimeValue.None,
        };
        // Milliseconds since the start: begun at 10.0 s, an event at 12.3456 s is stored as 2346.
        var at = (long)Math.Round((Game.Time.TimeAsDouble - startedAt) * 1000d);
        // Items are numbered from 0 and event sequences from 1, both without gaps.
        items.Add(new MatchLogItem(items.Count, at, MatchLogItemKind.Event, 1, id, new RoomEvent(matchEvent.Code, id, ++sequence, content)));
    }

    private void Keep()
    {
        if (setup is null || kept || match is null)
        {
            return;
        }
        // Set before writing, so a failed write is logged and not tried again.
        kept = true;
        var file = Describe(match, setup, items);
        try
        {
            var path = LocalReplays.Of(Game).Keep(file);
            // Assigned only after the write succeeded, so Kept stays null when the file could not
            // be stored.
            Kept = file;
            Game.Log.Info($"Kept the match for replays in {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Game.Log.Warning($"The match could not be kept for replays: {ex.Message}");
        }
    }

    private static ReplayFile Describe(GameGUIController board, MatchLogSetup setup, List<MatchLogItem> items)
    {
        // Places count from 1 in finishing order: index 0 gives place 1, and a seat not in the
        // list gives null, as when the match was left early.
        int? PlaceOf(PlayerObject seat) => board.playersFinished.IndexOf(seat) is var i and >= 0 ? i + 1 : null;
        var seats = board.playerObjects.Select(seat => new ReplaySeat(seat.id, seat.name, PictureOf(seat))).ToList();
        var me = board.playerObjects.Find(seat => seat.id == board.myId);
        var people = board.playerObjects.Where(seat => !seat.isBot).Select(seat => new ReplayPlayer(seat.id, seat.name, PlaceOf(seat))).ToList();
        var summary = new ReplaySummary(setup.RoomName, DateTimeOffset.UtcNow, GameManager.Instance.mode.ToString(), seats.Count, people, me is null ? null : PlaceOf(me));
        return new ReplayFile(ReplayFile.CurrentVersion, summary, seats, new MatchLog(setup, [.. items], false), board.boardOrientation);
    }

    /// <summary>How a kept match names a seat's picture: a built-in one's number, the player's own downloaded one's address, or nothing.</summary>
    public static string PictureOf(PlayerObject seat)
    {
        // The built-in table is searched first, so its third picture gives "2". An address is
        // returned only for the signed-in player's own seat.
        var table = StaticGameVariablesController.instance?.avatars ?? [];
        var index = seat.avatar is null ? -1 : Array.IndexOf(table, seat.avatar);
        if (index >= 0)
        {
            return index.ToString(CultureInfo.InvariantCulture);
        }
        var gm = GameManager.Instance;
        return seat.id == PlayFabManager.instance?.PlayFabId && gm.avatarMyUrl.Length > 0 ? gm.avatarMyUrl : string.Empty;
    }

    /// <summary>
    /// Dice values 3 and 5 with delays 1 and 2 give "3,5;1,2". Invariant formatting keeps a decimal
    /// comma from being mistaken for a separator and the seed alike on each device.
    /// </summary>
    private static string BotMoves(GameManager gm) =>
        string.Join(',', gm.botDiceValues.Select(v => v.ToString(CultureInfo.InvariantCulture)))
        + ";" + string.Join(',', gm.botDelays.Select(t => t.ToString(CultureInfo.InvariantCulture)));
}
