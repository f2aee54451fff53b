using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Replays;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// Watching a friend's running online match: the server answers with the room's log so far, the board catches up
/// on it and then plays what arrives. Leaving stops the watch and brings the connection back to the lobby.
/// </summary>
public sealed class FriendWatch : IWatchCallbacks
{
    public const string NotConnectedText = "Not connected to the game server.";
    public const string InRoomText = "Leave your table first.";

    private readonly GameInstance game;
    private readonly MultiplayerClient client;
    private readonly HashSet<(string Sender, long Seq)> seen = [];
    private WatchedMatch? watched;
    private long nextIndex;
    private long openedAt;

    private FriendWatch(GameInstance game, MultiplayerClient client)
    {
        this.game = game;
        this.client = client;
    }

    /// <summary>Starts watching; <paramref name="refused"/> gets the reason to show when the server says no.</summary>
    public static void Start(GameInstance game, string friendId, string friendName, Action<string> refused)
    {
        if (PlayFabManager.instance?.GameObject.GetComponent<RoomMatchmaker>()?.Multiplayer is not { IsConnectedAndReady: true } client)
        {
            refused(NotConnectedText);
            return;
        }
        if (client.InRoom || client.IsWatching)
        {
            refused(InRoomText);
            return;
        }
        var watch = new FriendWatch(game, client);
        client.WatchFriend(friendId, watch, result =>
        {
            if (result is not { Room: { } room, Log: { } log })
            {
                game.Log.Info($"Watching {friendId} was refused: {result.Refusal?.Message}");
                refused(result.Refusal?.Message ?? "The match cannot be watched.");
                return;
            }
            watch.Begin(room, log, friendId, friendName);
        });
    }

    public void OnWatchedEvent(RoomEvent roomEvent)
    {
        // The log may already hold what the room sent while the answer was on its way.
        if (watched is null || !seen.Add((roomEvent.Sender, roomEvent.Seq)))
        {
            return;
        }
        watched.Add(new MatchLogItem(nextIndex++, Now(), MatchLogItemKind.Event, 0, roomEvent.Sender, roomEvent));
    }

    // A player back in a kept seat, or one who joined: the board hears of it as the players' boards do.
    public void OnWatchedPlayerEntered(PlayerInfo player) =>
        watched?.Add(new MatchLogItem(nextIndex++, Now(), MatchLogItemKind.PlayerReturned, player.ActorNumber, player.AccountId, null));

    public void OnWatchedPlayerLeft(PlayerInfo player) =>
        watched?.Add(new MatchLogItem(nextIndex++, Now(), player.IsInactive ? MatchLogItemKind.PlayerInactive : MatchLogItemKind.PlayerLeft, player.ActorNumber, player.AccountId, null));

    public void OnWatchersChanged(int count)
    {
    }

    public void OnWatchEnded(Refusal reason)
    {
        game.Log.Info($"Watching ended: {reason.Message}");
        watched?.End(reason.Error == RealtimeErrors.RoomEnded ? "The match is over" : reason.Message);
    }

    private void Begin(RoomState room, MatchLog log, string friendId, string friendName)
    {
        foreach (var item in log.Items)
        {
            if (item.Event is { } roomEvent)
            {
                seen.Add((roomEvent.Sender, roomEvent.Seq));
            }
        }
        nextIndex = log.Items.Count == 0 ? 0 : log.Items.Max(item => item.Index) + 1;
        // Live items get the room's clock from the log's last item on, so the board keeps their order and gaps.
        openedAt = Environment.TickCount64 - (log.Items.Count == 0 ? 0 : log.Items.Max(item => item.AtMilliseconds));
        List<ReplayPlayer> people = [new(friendId, friendName, null), .. log.Setup.Players.Where(p => p.AccountId != friendId).Select(p => new ReplayPlayer(p.AccountId, string.Empty, null))];
        var variant = log.Setup.CustomProperties.TryGetValue(RoomProperties.TableKey, out var table) && table.IsText ? table.Text : string.Empty;
        var summary = new ReplaySummary(room.Name, DateTimeOffset.UtcNow, variant, log.Setup.MaxPlayers, people, null);
        var file = new ReplayFile(ReplayFile.CurrentVersion, summary, LogSeats.From(log, people), log);
        watched = new WatchedMatch(file, live: true) { StopWatching = Stop };
        game.Log.Info($"Watching {friendId} in room {room.Name}: {log.Items.Count} items so far.");
        OnlookerLauncher.Open(game, watched);
    }

    private void Stop()
    {
        client.StopWatching();
        client.JoinLobby();
    }

    private long Now() => Environment.TickCount64 - openedAt;
}
