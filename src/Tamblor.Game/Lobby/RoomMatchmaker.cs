/*
 * Finds or creates a room for the chosen table, fills its seats and opens the board. A search
 * coroutine waits for the lobby, then joins a listed room or creates one; OnJoinedRoom installs
 * the room's event channel and seats the players present. The master closes the room and raises
 * the bot and start events, which other devices follow in OnEvent. Seats live in GameManager's
 * opponent lists, where an empty id marks a free slot. While a kept seat is being returned to, the
 * callbacks branch away from this seating.
 */
using System.Collections;
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Pictures;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Shell;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Lobby;

/// <summary>
/// Random tables: the search by table key, the room's creation, the wait for players, the computer fill and the
/// start; and the room as the match sees it. It sits on the account manager's object and lives as long.
/// </summary>
public sealed partial class RoomMatchmaker : Component, IRoomMatchmaking, IMatchRoom, IRoomEventListener
{
    public const float LobbyCheckSeconds = 0.05f;
    public const float StartDelaySeconds = 3f;
    public const float BotsDelaySeconds = 3f;
    /// <summary>
    /// Stands in for a missing player name, both for Facebook opponents seated here and for
    /// opponents read during a return to a match.
    /// </summary>
    public const string GuestFallbackName = "Guest857643";
    public const string PlayerAvatarUrlKey = "PlayerAvatarUrl";

    /// <summary>The room list as the lobby last delivered it.</summary>
    public IReadOnlyList<RoomInfo> rooms = [];

    /// <summary>The open, visible rooms of the lobby by name.</summary>
    public readonly Dictionary<string, RoomInfo> cachedRoomList = new(StringComparer.Ordinal);

    /// <summary>This device created the current room.</summary>
    public bool roomOwner;

    /// <summary>
    /// Bot countdowns that have not fired yet. They are cancelled when somebody enters, when a
    /// start begins and when the room is left, so no old countdown fills a table that has moved on.
    /// </summary>
    private readonly List<ScheduledCall> pendingBotStarts = [];
    /// <summary>
    /// The coroutine waiting for the lobby. Each new request stops the previous one first, so two
    /// waits cannot both end in a join or a creation.
    /// </summary>
    private Coroutine? search;

    // A cancel that lands while a join or creation is on its way leaves the room as soon as it is entered.
    private bool leaveOnArrival;

    // Players who left a full table during its start: the master may have started before it heard of them, and
    // then its board has their seats, so ours must too (their seats leave play when the board sets up).
    private readonly List<(int Slot, string Id, string Name, Texture? Avatar)> leftDuringStart = [];

    /// <summary>
    /// False without a connection, so the master-only steps are skipped then.
    /// </summary>
    public bool IsMasterClient => Multiplayer?.IsMasterClient == true;

    public bool imReady { get; set; }

    /// <summary>
    /// The callbacks take null to mean that no matchmaking screen is up; OnPlayerLeftRoom, for one,
    /// then reports to the board instead.
    /// </summary>
    private static ControlAvatars? MatchScreen => GameManager.Instance.controlAvatars;

    /// <summary>Variant, seat type and fee, e.g. ClassicTwoPlayer500.</summary>
    public static string TableKey(GameManager manager) =>
        string.Create(CultureInfo.InvariantCulture, $"{manager.mode}{manager.type}{manager.payoutCoins}");

    /// <summary>
    /// Mode, type and payoutCoins must already be set on GameManager, because the table key is
    /// computed from them here. OnJoinRoomFailed calls this again to restart the search of a table
    /// that is not private.
    /// </summary>
    public void StartRandomGame()
    {
        if (FindMatchmakingScreen() is not { } screen)
        {
            Game.Log.Error("The menu has no matchmaking screen to open.");
        }
        else
        {
            screen.MatchPlayer();
            screen.setBackButton(true);
            // Unusable until OnJoinedRoom enables it again.
            screen.setBackButtonInteractable(false);
        }
        TryToJoinRandomRoom(TableKey(GameManager.Instance));
    }

    /// <summary>Joins the first listed room of this table key, or creates one when none is listed.</summary>
    public void TryToJoinRandomRoom(string tableKey)
    {
        // Forgets an earlier cancel; otherwise the room found by this new search would be left on
        // entry.
        leaveOnArrival = false;
        StopCoroutine(search);
        search = StartCoroutine(Search(tableKey));
    }

    public int PlayersInRoom => RoomPlayers;

    /// <summary>
    /// Stopping the coroutine ends a search that still waits, but a join or creation already sent
    /// can still succeed. Outside a room, leaveOnArrival is therefore set, and OnJoinedRoom acts on
    /// it.
    /// </summary>
    public void CancelSearch()
    {
        StopCoroutine(search);
        search = null;
        CancelStartGameWithBots();
        if (Multiplayer is { InRoom: true } multiplayer)
        {
            Game.Log.Info($"Leaving room {multiplayer.CurrentRoom!.Name}: the search was cancelled.");
            LeaveRoom();
        }
        else
        {
            leaveOnArrival = true;
        }
    }

    public void CreatePrivateRoom()
    {
        var manager = GameManager.Instance;
        manager.JoinedByID = false;
        // The room's name is the code players type. Building it character by character keeps
        // leading zeros: draws of 0, 0, 4, 1, 2, 3, 9, 7 give "00412397", the eight characters the
        // code dialog waits for.
        var code = string.Concat(Enumerable.Range(0, 8).Select(_ => (char)('0' + Game.Random.Range(0, 10))));
        // A private room's table key is the mode alone, e.g. "Classic", while a random search
        // compares with mode, type and fee, e.g. "ClassicTwoPlayer500". Random searches therefore
        // pass private rooms by, and OnJoinedRoom can parse the key back into a mode.
        var options = new RoomOptions
        {
            MaxPlayers = 4,
            CustomProperties = WithSeatKeeping(new Dictionary<string, RealtimeValue>
            {
                [RoomProperties.TableKey] = manager.mode.ToString(),
                [RoomProperties.PrivateFee] = manager.payoutCoins,
            }),
            LobbyProperties = [RoomProperties.TableKey, RoomProperties.PrivateFee],
            PlayerTtlSeconds = seatKeptSeconds,
        };
        leaveOnArrival = false;
        StopCoroutine(search);
        search = StartCoroutine(WhenInLobby(() => Multiplayer?.CreateRoom(code, options)));
    }

    /// <summary>Joins the private room <paramref name="code"/> in place of any search under way.</summary>
    public void JoinPrivateRoom(string code)
    {
        // Unlike creating a room, this sends the join at once without waiting for the lobby flags.
        // A refusal comes back through OnJoinRoomFailed.
        leaveOnArrival = false;
        StopCoroutine(search);
        search = null;
        Multiplayer?.JoinRoom(code);
    }

    /// <summary>Asks the lobby for its whole room list again (outside a room only).</summary>
    public void RefreshRoomList()
    {
        // The fresh list is not returned here; it reaches cachedRoomList through OnRoomListUpdate.
        if (Multiplayer is { IsConnectedAndReady: true, InRoom: false } multiplayer)
        {
            multiplayer.JoinLobby();
        }
    }

    public void WaitForNewPlayer()
    {
        // Once the board is on its way (or a kept seat is being returned to) the table is complete for good.
        if (!IsMasterClient || GameManager.Instance.type == MyGameType.Private || GameManager.Instance.gameSceneStarted || returning is not null)
        {
            return;
        }
        // Cancelling first restarts the wait instead of adding a second countdown beside it.
        CancelStartGameWithBots();
        pendingBotStarts.Add(Invoke(StartGameWithBots, StaticStrings.WaitTimeUntilStartWithBots));
    }

    public void CancelStartGameWithBots()
    {
        foreach (var call in pendingBotStarts)
        {
            call.Cancel();
        }
        pendingBotStarts.Clear();
    }

    /// <summary>
    /// The countdown's target. Master role and player count are read again here because both can
    /// change during the wait.
    /// </summary>
    public void StartGameWithBots()
    {
        pendingBotStarts.Clear();
        if (IsMasterClient && RoomPlayers < GameManager.Instance.requiredPlayers)
        {
            LoadBots();
        }
    }

    /// <summary>Closes the room and fills its free seats with computer players (the master after a pause, the others at once).</summary>
    public void LoadBots()
    {
        // Computer players are about to take the free slots, so nobody remembered from an aborted
        // start may be put back into them.
        leftDuringStart.Clear();
        if (IsMasterClient)
        {
            CloseRoom();
            // The other devices are told only when AddBots runs, so with a pause of 3 seconds the
            // master closes the room at 0 s, then raises the event and begins filling at 3 s. The
            // others start on receiving it, without a pause of their own.
            Invoke(AddBots, BotsDelaySeconds);
        }
        else
        {
            AddBots();
        }
    }

    public void AddBots()
    {
        var manager = GameManager.Instance;
        // Checked again because a player already on the way in may have completed the table during
        // the master's pause.
        if (RoomPlayers >= manager.requiredPlayers)
        {
            return;
        }
        if (IsMasterClient)
        {
            RoomEvents.Channel.RaiseEvent(StartWithBotsEvent.Instance);
        }
        // The opponent lists leave out the local player, so a table of four has slots 0 to 2.
        for (var slot = 0; slot <= manager.requiredPlayers - 2; slot++)
        {
            if (manager.opponentsIDs[slot].Length == 0)
            {
                StartCoroutine(AddBot(slot));
            }
        }
    }

    /// <summary>A computer seat with a "Guest" name joins slot <paramref name="slot"/> after about <paramref name="slot"/> seconds.</summary>
    public IEnumerator AddBot(int slot)
    {
        // Slot 2, for example, waits at least 2 seconds and up to about 2.9, so the computer
        // players appear one after another.
        yield return new WaitForSeconds(slot + Game.Random.Range(0f, 0.9f));
        var manager = GameManager.Instance;
        // The slot and the room are read after the wait: a player may have taken the slot, or the
        // room may have been left, and then no bot belongs there.
        if (manager.opponentsIDs[slot].Length != 0 || Multiplayer?.InRoom != true)
        {
            yield break;
        }
        var random = new EngineRulesRandom(Game.Random);
        manager.opponentsAvatars[slot] = BotPlayers.PickAvatar(StaticGameVariablesController.instance?.avatars ?? [], random);
        // The id is made from the slot number, whereas the picture and the name are drawn on this
        // device and not sent, so they can differ between devices.
        var id = BotPlayers.BotId(slot);
        manager.opponentsIDs[slot] = id;
        manager.opponentsNames[slot] = "Guest" + Game.Random.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
        AnnouncePlayer(slot, id);
    }

    /// <summary>
    /// Online, the room is closed and the bot countdown cancelled before the delay, so neither a
    /// newcomer nor a bot fill is set off while the start is pending. startGameScene then judges
    /// the table afresh.
    /// </summary>
    public void StartGame()
    {
        if (GameManager.Instance.offlineMode)
        {
            startGameScene();
            return;
        }
        CloseRoom();
        CancelStartGameWithBots();
        Invoke(startGameScene, StartDelaySeconds);
    }

    public void startGameScene()
    {
        var manager = GameManager.Instance;
        if (manager.offlineMode)
        {
            BoardSceneLoader.LoadGameScene(Game);
            return;
        }
        if (manager.type == MyGameType.Private && RoomPlayers < 2)
        {
            // Everybody else left during the start: there is no one to play with.
            MatchScreen?.playerDisconnected();
            return;
        }
        // A private table starts with whoever is there, from two players up; a random one needs
        // all its seats taken, computer players included.
        if (manager.currentPlayersCount >= manager.requiredPlayers || manager.type == MyGameType.Private)
        {
            BoardSceneLoader.LoadGameScene(Game);
            // On the devices that receive it, OnEvent loads the board in turn.
            RoomEvents.Channel.RaiseEvent(manager.type == MyGameType.Private ? BeginPrivateGameEvent.Instance : StartGameEvent.Instance);
        }
        else if (IsMasterClient)
        {
            // Somebody left during the start delay. Only the master restarts the bot countdown;
            // the other devices do nothing here and wait for its events.
            WaitForNewPlayer();
        }
    }

    /// <summary>Closes and hides the room. The server takes this only from the master, who sees every arrival, so the others leave it alone.</summary>
    private void CloseRoom()
    {
        if (IsMasterClient)
        {
            Multiplayer!.SetRoomFlags(false, false);
        }
    }

    /// <summary>The first empty opponent slot, or 0 when none is empty.</summary>
    public static int GetFirstFreeSlot()
    {
        var index = GameManager.Instance.opponentsIDs.FindIndex(id => id.Length == 0);
        return index < 0 ? 0 : index;
    }

    /// <summary>
    /// Compares with account ids, not display names. A player who dropped out but whose seat is
    /// kept is inactive and counts as absent.
    /// </summary>
    public bool IsInRoom(string nickName) =>
        Multiplayer?.Players.Any(p => !p.IsInactive && p.AccountId == nickName) == true;

    /// <summary>Leaves the room; where the room keeps seats, a player who leaves on purpose gives the seat up at once.</summary>
    public void LeaveRoom() => Multiplayer?.LeaveRoom(becomeInactive: ((IMatchRoom)this).SeatKeptSeconds == 0);

    string IMatchRoom.Name => Multiplayer?.CurrentRoom?.Name ?? string.Empty;

    void IMultiplayerCallbacks.OnRoomListUpdate(IReadOnlyList<RoomInfo> changedRooms)
    {
        // The changed rooms passed in are not merged; the whole list is copied and the cache
        // rebuilt, so a room that closed, was hidden or was removed disappears from searches and
        // code lookups.
        rooms = [.. Multiplayer!.RoomList];
        cachedRoomList.Clear();
        foreach (var room in rooms)
        {
            if (room.IsOpen && room.IsVisible && !room.Removed)
            {
                cachedRoomList[room.Name] = room;
            }
        }
    }

    void IMultiplayerCallbacks.OnCreatedRoom()
    {
        // OnJoinedRoom reads this flag to tell the creator from a joiner, so it has to be set
        // before that callback runs.
        roomOwner = true;
        var manager = GameManager.Instance;
        manager.roomOwner = true;
        manager.currentPlayersCount = 1;
        MatchScreen?.updateRoomID(Multiplayer!.CurrentRoom!.Name);
    }

    void IMultiplayerCallbacks.OnJoinedRoom()
    {
        var multiplayer = Multiplayer!;
        var room = multiplayer.CurrentRoom!;
        var manager = GameManager.Instance;
        Game.Log.Info($"Joined room {room.Name} with {room.Players.Count} player(s).");
        search = null;
        leftDuringStart.Clear();
        // Done before the event channel and MatchRoom are set up, so a cancelled room leaves
        // neither behind.
        if (leaveOnArrival)
        {
            leaveOnArrival = false;
            Game.Log.Info($"Leaving room {room.Name} at once: the search was cancelled on the way in.");
            LeaveRoom();
            return;
        }
        var screen = FindMatchmakingScreen();
        screen?.setBackButtonInteractable(true);
        (RoomEvents.Channel as RoomEventChannel)?.Close();
        // Opened for this room only, after the previous channel is closed. Listening here is what
        // brings the start, bot and seat events to OnEvent.
        var channel = new RoomEventChannel(multiplayer, Game.Log);
        channel.AddListener(this);
        RoomEvents.Channel = channel;
        MatchRoom.Current = this;
        // Each device takes the moves from the room's property and derives its seed from the same
        // room name and text, which keeps the rules' random draws in step across the table.
        if (room.CustomProperties.TryGetValue(RoomProperties.BotMoves, out var botMoves) && botMoves.IsText)
        {
            BotMoveList.Extract(botMoves.Text, manager, Game.Log);
            RulesRandom.Current = new RoomRulesRandom(RoomRulesRandom.SeedOf(room.Name, botMoves.Text), new EngineRulesRandom(Game.Random));
        }
        // Rooms without the property, such as the private ones created here, begin with seat 0.
        manager.firstPlayerInGame = room.CustomProperties.TryGetValue(RoomProperties.FirstPlayer, out var first) && first.IsInteger ? first.Integer : 0;
        // Placed after the channel is open, because the seat comes back as a room event, and
        // before the fee and seating steps, because ReturnToMatch has already set the mode, type
        // and fee.
        if (returning is not null)
        {
            WaitForSeat(room);
            return;
        }
        // Someone who joined by code may have another mode selected; the room's own mode wins. A
        // key that does not parse leaves the selection as it was.
        if (manager.type == MyGameType.Private && room.CustomProperties.TryGetValue(RoomProperties.TableKey, out var variant)
            && variant.IsText && Enum.TryParse<MyGameMode>(variant.Text, out var mode))
        {
            manager.mode = mode;
        }
        // False means the table is already being left, so nobody is seated.
        if (manager.type == MyGameType.Private && !TakeRoomFee(room, manager))
        {
            return;
        }
        manager.currentPlayersCount = 1;
        MatchScreen?.setCancelButton();
        // Counts this player too, so 1 means alone. The bot countdown then begins, except at a
        // private table, where WaitForNewPlayer returns at once.
        var present = room.Players.Count(p => !p.IsInactive);
        if (present == 1)
        {
            manager.roomOwner = true;
            WaitForNewPlayer();
        }
        else if (present >= manager.requiredPlayers)
        {
            CloseRoom();
        }
        // The creator finds nobody to seat and keeps the back button; a joiner goes on to lose the
        // button and seat those already present.
        if (roomOwner)
        {
            return;
        }
        screen?.setBackButton(false);
        foreach (var player in room.Players)
        {
            if (player.ActorNumber != room.LocalActorNumber && !player.IsInactive)
            {
                SeatOpponent(player.AccountId);
            }
        }
    }

    void IMultiplayerCallbacks.OnPlayerEnteredRoom(PlayerInfo player)
    {
        // With a board open this is a player coming back to a running match, who already has a
        // seat, so matchmaking must not seat them again.
        if (GameManager.Instance.gameGUIController is { } match)
        {
            match.OnPlayerBackInRoom(player.AccountId);
            return;
        }
        // While this device waits for its own seat, the opponents are filled in from the hand-back
        // instead.
        if (returning is not null)
        {
            return;
        }
        CancelStartGameWithBots();
        if (RoomPlayers >= GameManager.Instance.requiredPlayers)
        {
            CloseRoom();
        }
        if (MatchScreen?.startButtonPrivate is { } start)
        {
            start.Interactable = true;
        }
        SeatOpponent(player.AccountId);
    }

    void IMultiplayerCallbacks.OnPlayerLeftRoom(PlayerInfo player)
    {
        var manager = GameManager.Instance;
        if (MatchScreen is { } screen)
        {
            if (screen.startButtonPrivate is { } start)
            {
                // A private start needs at least one other active player.
                start.Interactable = RoomPlayers > 1;
            }
            var slot = manager.opponentsIDs.IndexOf(player.AccountId);
            if (slot >= 0)
            {
                // A closed room with a full count means the start is under way. The player is
                // recorded before the screen handles the departure, while the slot still holds
                // their id, name and picture.
                if (Multiplayer?.CurrentRoom is { IsOpen: false } && manager.currentPlayersCount >= manager.requiredPlayers)
                {
                    leftDuringStart.Add((slot, player.AccountId, manager.opponentsNames[slot], manager.opponentsAvatars[slot]));
                }
                screen.PlayerDisconnected(slot);
            }
            return;
        }
        // Inactive means the room still keeps the seat, so the board treats the player as away;
        // otherwise they have left for good.
        if (player.IsInactive)
        {
            GameManager.Instance.gameGUIController?.OnPlayerAway(player.AccountId);
        }
        else
        {
            GameManager.Instance.gameGUIController?.OnPlayerLeftRoom(player.AccountId);
        }
    }

    void IMultiplayerCallbacks.OnMasterClientSwitched(PlayerInfo newMaster)
    {
        // Before the board opens, a private table ends with its creator. A random table carries
        // on, and the device that became master takes over the bot countdown.
        if (MatchScreen is { } screen && GameManager.Instance.type == MyGameType.Private)
        {
            LeaveRoom();
            screen.ShowJoinFailed("The private room's creator left.");
            return;
        }
        if (newMaster.AccountId == Multiplayer?.NickName)
        {
            WaitForNewPlayer();
        }
    }

    void IMultiplayerCallbacks.OnLeftRoom()
    {
        // Undoes what creating or joining set up: ownership, timers, seats, the event channel and
        // the room's seeded random source, so nothing of this room reaches the next one.
        roomOwner = false;
        leftDuringStart.Clear();
        CancelStartGameWithBots();
        var manager = GameManager.Instance;
        manager.roomOwner = false;
        manager.resetAllData();
        (RoomEvents.Channel as RoomEventChannel)?.Close();
        RoomEvents.Channel = new NoRoomEventChannel();
        MatchRoom.Current = null;
        RulesRandom.Current = new EngineRulesRandom(Game.Random);
    }

    void IMultiplayerCallbacks.OnJoinRoomFailed(Refusal refusal)
    {
        Game.Log.Info($"Could not join the room: {refusal.Message}");
        // Must come first: a failed return is reported to its dialog and must not turn into a new
        // search.
        if (returning is not null)
        {
            FailReturn(refusal.Error is RealtimeErrors.RoomNotFound or RealtimeErrors.RoomClosed or RealtimeErrors.RoomFull
                ? "That match is over, or your seat is no longer kept."
                : refusal.Message);
            return;
        }
        // A listed room can fill or close before the join arrives, so a random table simply
        // searches again, ending in another room or a new one. A private code has no substitute,
        // so the refusal is shown.
        if (GameManager.Instance.type != MyGameType.Private)
        {
            StartRandomGame();
        }
        else
        {
            MatchScreen?.ShowJoinFailed(refusal.Message);
        }
    }

    void IMultiplayerCallbacks.OnCreateRoomFailed(Refusal refusal)
    {
        Game.Log.Warning($"Could not create the room: {refusal.Message}; creating a private room instead.");
        // When a private creation was refused, the retry draws a new code rather than asking for
        // the same name again.
        CreatePrivateRoom();
    }

    /// <summary>The room's start and readiness events, which arrive before and while the board screen loads.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        switch ((EnumPhoton)eventCode)
        {
            case EnumPhoton.BeginPrivateGame or EnumPhoton.StartGame:
                // Has to precede loading, so that the board is built with the same seats as the
                // master's.
                SeatPlayersWhoLeftDuringStart();
                BoardSceneLoader.LoadGameScene(Game);
                break;
            case EnumPhoton.ReadyToPlay:
                GameManager.Instance.readyPlayersCount++;
                break;
            case EnumPhoton.StartWithBots:
                // Received by a device that is not the master, this fills the free seats without a
                // pause.
                LoadBots();
                break;
            case EnumPhoton.SeatBack:
                TakeSeatBack(content);
                break;
        }
    }

    private void SeatPlayersWhoLeftDuringStart()
    {
        var manager = GameManager.Instance;
        foreach (var (slot, id, name, avatar) in leftDuringStart)
        {
            // Skipped when the slot has been taken since, or when the same player already sits in
            // another one, so no seat is overwritten and no id appears twice.
            if (manager.opponentsIDs[slot].Length == 0 && !manager.opponentsIDs.Contains(id))
            {
                Game.Log.Info($"Seating {id}, who left while the table started, as the master did.");
                manager.opponentsIDs[slot] = id;
                manager.opponentsNames[slot] = name;
                manager.opponentsAvatars[slot] = avatar;
            }
        }
        leftDuringStart.Clear();
    }

    /// <summary>
    /// Everybody at a private table pays the room's own fee, whatever an invitation said; one who cannot pay it
    /// leaves at once with the not-enough-coins dialog.
    /// </summary>
    private bool TakeRoomFee(RoomState room, GameManager manager)
    {
        // Without a valid fee property, or when the fee matches what the player was told, nothing
        // changes and no coins are checked.
        if (!room.CustomProperties.TryGetValue(RoomProperties.PrivateFee, out var fee) || !fee.IsInteger || fee.Integer == manager.payoutCoins)
        {
            return true;
        }
        Game.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Room {room.Name} asks a fee of {fee.Integer}, not the {manager.payoutCoins} this player was told; the room's fee counts."));
        manager.payoutCoins = fee.Integer;
        // Told 100 with the room asking 500, a player holding 400 coins has payoutCoins set to
        // 500, fails here and leaves; one holding 500 stays. A negative fee is refused whatever
        // the balance.
        if (fee.Integer >= 0 && manager.myPlayerData.GetCoins() >= fee.Integer)
        {
            return true;
        }
        Game.Log.Info($"Leaving room {room.Name}: its fee cannot be paid.");
        if (MatchScreen is { } screen)
        {
            screen.LeaveTable();
        }
        else
        {
            LeaveRoom();
        }
        manager.dialog?.SetActive(true);
        return false;
    }

    /// <summary>
    /// Counts the local player but not dropped players whose seats are kept; 0 without a
    /// connection.
    /// </summary>
    private int RoomPlayers => Multiplayer?.Players.Count(p => !p.IsInactive) ?? 0;

    private IEnumerator Search(string tableKey)
    {
        // Rooms can be searched only once both flags are set. CloseConnections clears them without
        // stopping this coroutine, so a search still waiting here carries on after a reconnect.
        while (!(isInLobby && isInMaster))
        {
            yield return new WaitForSeconds(LobbyCheckSeconds);
        }
        // The whole key must match, so a table with another fee or seat type is not joined.
        var room = cachedRoomList.Values.FirstOrDefault(r =>
            r.CustomProperties.TryGetValue(RoomProperties.TableKey, out var key) && key.IsText && key.Text == tableKey);
        if (room is not null)
        {
            Game.Log.Info($"Joining room {room.Name} of table {tableKey}.");
            Multiplayer!.JoinRoom(room.Name);
            yield break;
        }
        Game.Log.Info($"No Room Found! Creating a room of table {tableKey}.");
        // Starts a second coroutine and stores it in search, so a cancel can still stop the
        // creation while it waits.
        TryToCreateGameAfterFailedToJoinRandom();
    }

    /// <summary>Creates a random-table room with a fresh computer move list and first seat.</summary>
    private void TryToCreateGameAfterFailedToJoinRandom()
    {
        var manager = GameManager.Instance;
        // The computer moves and the first seat are fixed at creation and stored in the room, so
        // each joiner reads the same values instead of drawing its own.
        var options = new RoomOptions
        {
            MaxPlayers = manager.requiredPlayers,
            CustomProperties = WithSeatKeeping(new Dictionary<string, RealtimeValue>
            {
                [RoomProperties.TableKey] = TableKey(manager),
                [RoomProperties.BotMoves] = BotMoveList.Generate(new EngineRulesRandom(Game.Random), manager.playerTime),
                [RoomProperties.FirstPlayer] = Game.Random.Range(0, manager.requiredPlayers),
            }),
            LobbyProperties = [RoomProperties.TableKey, RoomProperties.Visible],
            PlayerTtlSeconds = seatKeptSeconds,
        };
        search = StartCoroutine(WhenInLobby(() => Multiplayer?.CreateRoom(null, options)));
    }

    /// <summary>
    /// Runs the action once, after both lobby flags are set. Stopping the coroutine before then
    /// means that no request is sent.
    /// </summary>
    private IEnumerator WhenInLobby(Action action)
    {
        while (!(isInLobby && isInMaster))
        {
            yield return new WaitForSeconds(LobbyCheckSeconds);
        }
        action();
    }

    /// <summary>Puts the player into the first free slot and shows them once their record has arrived.</summary>
    private void SeatOpponent(string accountId)
    {
        var slot = GetFirstFreeSlot();
        // The id is written before the record is requested, so the slot counts as taken: two quick
        // arrivals at an empty table get slots 0 and 1 even if their records return in the other
        // order.
        GameManager.Instance.opponentsIDs[slot] = accountId;
        if (AccountServices.Current is not { } service)
        {
            Game.Log.Error("No account service to read the opponent's record from.");
            return;
        }
        service.GetUserData(accountId,
            record => getOpponentData(record, slot, accountId),
            error => Game.Log.Error($"Reading the record of opponent {accountId} failed: {error}"));
    }

    public void getOpponentData(IReadOnlyDictionary<string, UserDataRecord> record, int slot, string accountId)
    {
        var manager = GameManager.Instance;
        if (!record.TryGetValue(LoggedTypes.Key, out var loggedType))
        {
            Game.Log.Error($"Opponent {accountId} has no sign-in kind in the record; not shown.");
            return;
        }
        var name = record.TryGetValue(MyPlayerData.PlayerName, out var playerName) ? playerName.Value : null;
        // A Facebook player without a name is shown under the fallback name; for other sign-in
        // kinds a missing name ends the seating here.
        if (loggedType.Value != LoggedTypes.Facebook && name is null)
        {
            Game.Log.Error($"Opponent {accountId} has no player name in the record; not shown.");
            return;
        }
        var avatarIndex = record.TryGetValue(MyPlayerData.AvatarIndexKey, out var avatar) ? avatar.Value : "0";
        var facebookPicture = avatarIndex == MyPlayerData.FacebookAvatarValue;
        manager.opponentsNames[slot] = name ?? GuestFallbackName;
        if (facebookPicture && record.TryGetValue(PlayerAvatarUrlKey, out var url))
        {
            // The player is announced only when the download ends, so the picture is in place by
            // then. A failed download announces them too; otherwise a broken picture would keep
            // them off the screen.
            WebPictures.Load(url.Value, picture =>
            {
                manager.opponentsAvatars[slot] = picture;
                AnnouncePlayer(slot, accountId);
            }, error =>
            {
                Game.Log.Warning($"The picture of opponent {accountId} did not load: {error}");
                AnnouncePlayer(slot, accountId);
            });
            return;
        }
        // Also reached by a Facebook avatar whose record holds no picture URL.
        manager.opponentsAvatars[slot] = StaticGameVariablesController.AvatarPicture(avatarIndex);
        AnnouncePlayer(slot, accountId);
    }

    private void AnnouncePlayer(int slot, string accountId)
    {
        // A record or picture can arrive after the matchmaking screen has gone; that is only
        // logged.
        if (MatchScreen is { } screen)
        {
            screen.PlayerJoined(slot, accountId);
        }
        else
        {
            Game.Log.Warning($"Player {accountId} arrived with no matchmaking screen to show them.");
        }
    }

    /// <summary>The matchmaking screen's own card, which registers itself with the menu.</summary>
    private static SetMyData? FindMatchmakingScreen() => GameManager.Instance.matchPlayer;
}
