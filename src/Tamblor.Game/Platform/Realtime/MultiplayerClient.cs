using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Engine;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// The rooms service over the server's rooms hub. Calls return at once and their outcomes arrive as callbacks
/// on the game loop (the synchronization context given, normally <see cref="GameInstance.Context"/>); every
/// property is read and changed on that loop only. The server names the player by the session's account id
/// (<see cref="NickName"/>) and stamps that id on every event it relays.
/// </summary>
public sealed partial class MultiplayerClient : IAsyncDisposable
{
    private readonly HubConnection connection;
    private readonly SynchronizationContext loop;
    private readonly Logger log;
    private readonly OrderedInbox inbox;
    private readonly SerialCalls calls = new();
    private readonly List<IMultiplayerCallbacks> targets = [];
    private readonly Dictionary<string, RoomInfo> roomList = new(StringComparer.Ordinal);
    private readonly List<PlayerInfo> players = [];
    private Timer? pingTimer;
    private long roomListVersion = -1;
    private int keepAliveSeconds = 300;
    private bool disposed;

    public MultiplayerClient(Uri server, string sessionTicket, SynchronizationContext loop, Logger log)
    {
        this.loop = loop;
        this.log = log;
        inbox = new OrderedInbox(action => loop.Post(_ => action(), null));
        connection = HubConnections.Build(server, RealtimeRoutes.RoomsHub, sessionTicket);
        connection.On<RoomListUpdate>(nameof(IRoomsClient.RoomListUpdated), update => inbox.Post(() => ApplyRoomList(update)));
        connection.On<PlayerInfo>(nameof(IRoomsClient.PlayerEntered), player => inbox.Post(() => PlayerEntered(player)));
        connection.On<PlayerInfo>(nameof(IRoomsClient.PlayerLeft), player => inbox.Post(() => PlayerLeft(player)));
        connection.On<PlayerInfo>(nameof(IRoomsClient.MasterClientSwitched), master => inbox.Post(() => MasterSwitched(master)));
        connection.On<RoomFlags>(nameof(IRoomsClient.RoomFlagsChanged), flags => inbox.Post(() => FlagsChanged(flags)));
        connection.On<RoomEvent>(nameof(IRoomsClient.EventReceived), roomEvent => inbox.Post(() =>
        {
            if (InRoom)
            {
                Notify(target => target.OnEvent(roomEvent));
            }
            else
            {
                watcher?.OnWatchedEvent(roomEvent);
            }
        }));
        connection.On<int>(nameof(IRoomsClient.WatchersChanged), count => inbox.Post(() => WatchersChanged(count)));
        connection.On<Refusal>(nameof(IRoomsClient.WatchEnded), reason => inbox.Post(() => WatchEnded(reason)));
        connection.On<EventRefusal>(nameof(IRoomsClient.EventRefused), refusal => inbox.Post(() =>
        {
            log.Warning($"Event {refusal.Code} was not sent: {refusal.Message}");
            Notify(target => target.OnEventRefused(refusal));
        }));
        connection.Closed += error =>
        {
            inbox.Post(() => Disconnected(HubConnections.Cause(error)));
            return Task.CompletedTask;
        };
    }

    /// <summary>Connected and signed in to the rooms service (its master server), in a room or not.</summary>
    public bool IsConnectedAndReady { get; private set; }

    public bool InLobby { get; private set; }

    public bool InRoom => CurrentRoom is not null;

    /// <summary>The account id the server knows this player by; null before the connection is ready.</summary>
    public string? NickName { get; private set; }

    /// <summary>The room as it was joined, with open and visible kept current; null outside a room.</summary>
    public RoomState? CurrentRoom { get; private set; }

    /// <summary>The players of the current room in join order, this player included.</summary>
    public IReadOnlyList<PlayerInfo> Players => players;

    public int MasterActorNumber { get; private set; }

    public bool IsMasterClient => CurrentRoom is { } room && MasterActorNumber == room.LocalActorNumber;

    /// <summary>Every room the lobby lists now (open or closed, visible).</summary>
    public IReadOnlyCollection<RoomInfo> RoomList => roomList.Values;

    /// <summary>
    /// Seconds the server holds this connection while nothing comes from this game loop (paused, frozen, or cut
    /// off). Pings leave from the loop, so a loop that stops running is silent.
    /// </summary>
    public int KeepAliveInBackground
    {
        get => keepAliveSeconds;
        set
        {
            keepAliveSeconds = value;
            if (IsConnectedAndReady)
            {
                Call(() => connection.InvokeAsync<int>(nameof(IRoomsHub.SetKeepAlive), value), applied => RestartPings(applied));
            }
        }
    }

    public void AddCallbackTarget(IMultiplayerCallbacks target)
    {
        if (!targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(IMultiplayerCallbacks target) => targets.Remove(target);

    /// <summary>Connects; <see cref="IMultiplayerCallbacks.OnConnectedToMaster"/> or <see cref="IMultiplayerCallbacks.OnDisconnected"/> follows.</summary>
    public void Connect()
    {
        var wanted = keepAliveSeconds;
        Call(async () =>
        {
            await connection.StartAsync().ConfigureAwait(false);
            var session = await connection.InvokeAsync<SessionInfo>(nameof(IRoomsHub.Hello)).ConfigureAwait(false);
            var applied = await connection.InvokeAsync<int>(nameof(IRoomsHub.SetKeepAlive), wanted).ConfigureAwait(false);
            return (session, applied);
        },
        ready =>
        {
            NickName = ready.session.AccountId;
            IsConnectedAndReady = true;
            RestartPings(ready.applied);
            Notify(target => target.OnConnectedToMaster());
        },
        failure => Disconnected(HubConnections.Cause(failure)));
    }

    public void Disconnect() => Call(async () =>
    {
        await connection.StopAsync().ConfigureAwait(false);
        return true;
    }, _ => { });

    public void JoinLobby() => Ordered(() => connection.InvokeAsync<RoomListUpdate>(nameof(IRoomsHub.JoinLobby)), list =>
    {
        InLobby = true;
        Notify(target => target.OnJoinedLobby());
        ApplyRoomList(list);
    });

    public void LeaveLobby() => Call(async () =>
    {
        await connection.InvokeAsync(nameof(IRoomsHub.LeaveLobby)).ConfigureAwait(false);
        return true;
    }, _ => LeftLobby());

    /// <summary>Creates and joins a room; a null name lets the server choose one.</summary>
    public void CreateRoom(string? name, RoomOptions options) =>
        Ordered(() => connection.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.CreateRoom), name, options), result =>
        {
            if (result.Room is null)
            {
                Notify(target => target.OnCreateRoomFailed(result.Refusal!));
                return;
            }
            Entered(result.Room);
            Notify(target => target.OnCreatedRoom());
            Notify(target => target.OnJoinedRoom());
        });

    public void JoinRoom(string name) =>
        Ordered(() => connection.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.JoinRoom), name), result =>
        {
            if (result.Room is null)
            {
                Notify(target => target.OnJoinRoomFailed(result.Refusal!));
                return;
            }
            Entered(result.Room);
            Notify(target => target.OnJoinedRoom());
        });

    /// <summary>
    /// Leaves the room; as an inactive player the seat is kept for the room's player time-to-live. Afterwards the
    /// client is back on the master server (<see cref="IMultiplayerCallbacks.OnConnectedToMaster"/> again).
    /// </summary>
    public void LeaveRoom(bool becomeInactive = true)
    {
        if (!InRoom)
        {
            return;
        }
        Ordered(async () =>
        {
            await connection.InvokeAsync(nameof(IRoomsHub.LeaveRoom), becomeInactive).ConfigureAwait(false);
            return true;
        }, _ =>
        {
            CurrentRoom = null;
            players.Clear();
            Notify(target => target.OnLeftRoom());
            Notify(target => target.OnConnectedToMaster());
        });
    }

    /// <summary>
    /// Gives up the seat the named room keeps for this account, without going back in; <paramref name="answer"/>
    /// gets null when done, else why not (a failed call too).
    /// </summary>
    public void GiveUpSeat(string roomName, Action<Refusal?> answer) =>
        Call(() => connection.InvokeAsync<Refusal?>(nameof(IRoomsHub.GiveUpSeat), roomName), answer,
            failure => answer(new Refusal(string.Empty, HubConnections.Cause(failure))));

    /// <summary>
    /// Sends an event to the other players of the room; outside a room it is dropped. The service delivers to the
    /// others only, reliably and in order, and keeps nothing for later arrivals: other options are refused.
    /// </summary>
    public void RaiseEvent(byte code, RealtimeValue content, RaiseEventOptions options, SendOptions sendOptions)
    {
        if (options != RaiseEventOptions.Default || !sendOptions.Reliability)
        {
            throw new ArgumentException($"The rooms service cannot deliver event {code} with {options} and {sendOptions}.", nameof(options));
        }
        if (!InRoom)
        {
            return;
        }
        Call(async () =>
        {
            await connection.SendAsync(nameof(IRoomsHub.RaiseEvent), (int)code, content).ConfigureAwait(false);
            return true;
        }, _ => { });
    }

    public void SetRoomFlags(bool? isOpen, bool? isVisible)
    {
        if (!InRoom)
        {
            return;
        }
        Call(() => connection.InvokeAsync<Refusal?>(nameof(IRoomsHub.SetRoomFlags), isOpen, isVisible), refusal =>
        {
            if (refusal is not null)
            {
                log.Warning($"Room flags not changed: {refusal.Message}");
            }
        });
    }

    public async ValueTask DisposeAsync()
    {
        disposed = true;
        calls.Complete();
        if (pingTimer is not null)
        {
            await pingTimer.DisposeAsync();
        }
        await connection.DisposeAsync();
    }

    private void Entered(RoomState room)
    {
        CurrentRoom = room;
        Watchers = 0;
        MasterActorNumber = room.MasterActorNumber;
        players.Clear();
        players.AddRange(room.Players);
        LeftLobby();
    }

    private void LeftLobby()
    {
        if (InLobby)
        {
            InLobby = false;
            Notify(target => target.OnLeftLobby());
        }
    }

    private void ApplyRoomList(RoomListUpdate update)
    {
        if (!InLobby || update.Version <= roomListVersion && !update.IsFullList)
        {
            return;
        }
        roomListVersion = update.Version;
        if (update.IsFullList)
        {
            roomList.Clear();
        }
        foreach (var room in update.Rooms)
        {
            if (room.Removed || !room.IsVisible)
            {
                roomList.Remove(room.Name);
            }
            else
            {
                roomList[room.Name] = room;
            }
        }
        Notify(target => target.OnRoomListUpdate(update.Rooms));
    }

    private void PlayerEntered(PlayerInfo player)
    {
        if (!InRoom)
        {
            watcher?.OnWatchedPlayerEntered(player);
            return;
        }
        players.RemoveAll(p => p.ActorNumber == player.ActorNumber);
        var at = players.FindIndex(p => p.ActorNumber > player.ActorNumber);
        players.Insert(at < 0 ? players.Count : at, player);
        Notify(target => target.OnPlayerEnteredRoom(player));
    }

    private void PlayerLeft(PlayerInfo player)
    {
        if (!InRoom)
        {
            watcher?.OnWatchedPlayerLeft(player);
            return;
        }
        players.RemoveAll(p => p.ActorNumber == player.ActorNumber);
        if (player.IsInactive)
        {
            players.Add(player);
            players.Sort((a, b) => a.ActorNumber.CompareTo(b.ActorNumber));
        }
        Notify(target => target.OnPlayerLeftRoom(player));
    }

    private void MasterSwitched(PlayerInfo master)
    {
        if (InRoom)
        {
            MasterActorNumber = master.ActorNumber;
            Notify(target => target.OnMasterClientSwitched(master));
        }
    }

    private void FlagsChanged(RoomFlags flags)
    {
        if (CurrentRoom is { } room)
        {
            CurrentRoom = room with { IsOpen = flags.IsOpen, IsVisible = flags.IsVisible };
            Notify(target => target.OnRoomFlagsChanged(flags));
        }
    }

    private void Disconnected(string cause)
    {
        var wasUp = IsConnectedAndReady || InRoom;
        IsConnectedAndReady = false;
        InLobby = false;
        CurrentRoom = null;
        players.Clear();
        roomList.Clear();
        roomListVersion = -1;
        pingTimer?.Dispose();
        pingTimer = null;
        log.Info($"Multiplayer connection ended ({cause})" + (wasUp ? "" : " before it was ready"));
        EndWatch(new Refusal(RealtimeErrors.RoomEnded, "The connection to the game server was lost."));
        Notify(target => target.OnDisconnected(cause));
    }

    // Pings are posted through the loop: a loop that stops running stops pinging, and the server notices.
    private void RestartPings(int applied)
    {
        keepAliveSeconds = applied;
        pingTimer?.Dispose();
        var interval = HubConnections.PingInterval(applied);
        pingTimer = new Timer(_ => loop.Post(_ => Ping(), null), null, interval, interval);
    }

    private void Ping()
    {
        if (IsConnectedAndReady && !disposed)
        {
            Call(async () =>
            {
                await connection.SendAsync(nameof(IRoomsHub.Ping)).ConfigureAwait(false);
                return true;
            }, _ => { });
        }
    }

    private void Ordered<T>(Func<Task<T>> call, Action<T> onAnswer)
    {
        inbox.Hold();
        calls.Enqueue(async () =>
        {
            try
            {
                var answer = await call().ConfigureAwait(false);
                inbox.Release(() => onAnswer(answer));
            }
            catch (Exception ex)
            {
                inbox.Release(() => log.Warning($"Multiplayer call failed: {HubConnections.Cause(ex)}"));
            }
        });
    }

    private void Call<T>(Func<Task<T>> call, Action<T> onAnswer, Action<Exception>? onFailure = null) =>
        calls.Enqueue(async () =>
        {
            try
            {
                var answer = await call().ConfigureAwait(false);
                inbox.Post(() => onAnswer(answer));
            }
            catch (Exception ex)
            {
                inbox.Post(() =>
                {
                    log.Warning($"Multiplayer call failed: {HubConnections.Cause(ex)}");
                    onFailure?.Invoke(ex);
                });
            }
        });

    private void Notify(Action<IMultiplayerCallbacks> callback)
    {
        foreach (var target in targets.ToArray())
        {
            try
            {
                callback(target);
            }
            catch (Exception ex)
            {
                log.Error($"Multiplayer callback failed: {ex}");
            }
        }
    }
}
