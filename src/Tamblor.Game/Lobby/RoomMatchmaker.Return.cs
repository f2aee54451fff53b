using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Pictures;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Shell;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The way back into a match whose seat the room keeps: join the room again (the server gives back the seat and
/// the actor number), wait until a player at the table hands the seat back at the start of their turn, and open
/// the board from the board that hand-back carries.
/// </summary>
public sealed partial class RoomMatchmaker
{
    /// <summary>How long rooms made here keep the seat of a player who drops out; the room's property tells every device.</summary>
    public int seatKeptSeconds = StaticStrings.SeatKeptSeconds;

    /// <summary>How long the way back waits in the room for the seat: a round of the table is far shorter.</summary>
    public const float HandBackWaitSeconds = 90f;

    private RememberedMatch? returning;
    private bool givingUp;
    private ScheduledCall? handBackWait;
    private Action<string>? returnFailed;
    private readonly Dictionary<string, (string Name, Texture? Avatar)> returnOpponents = new(StringComparer.Ordinal);

    /// <summary>Waiting in the kept seat's room for the seat to be handed back.</summary>
    public bool IsReturning => returning is not null;

    string IMatchRoom.AccountId => Multiplayer?.NickName ?? string.Empty;

    int IMatchRoom.SeatKeptSeconds =>
        Multiplayer?.CurrentRoom?.CustomProperties.TryGetValue(RoomProperties.SeatKept, out var seconds) == true && seconds.IsInteger && seconds.Integer > 0
            ? seconds.Integer
            : 0;

    // Rooms made with seat keeping off are of the older kind: no property, and a dropped player leaves play at once.
    private Dictionary<string, RealtimeValue> WithSeatKeeping(Dictionary<string, RealtimeValue> properties)
    {
        if (seatKeptSeconds > 0)
        {
            properties[RoomProperties.SeatKept] = seatKeptSeconds;
        }
        return properties;
    }

    /// <summary>Joins the remembered match's room again; <paramref name="failed"/> says why when the seat cannot be had.</summary>
    public void ReturnToMatch(RememberedMatch match, Action<string> failed)
    {
        StopCoroutine(search);
        search = null;
        leaveOnArrival = false;
        CancelStartGameWithBots();
        var manager = GameManager.Instance;
        manager.resetAllData();
        manager.mode = match.Mode;
        manager.type = match.Type;
        manager.payoutCoins = match.Fee;
        manager.requiredPlayers = match.Seats;
        returning = match;
        givingUp = false;
        returnFailed = failed;
        returnOpponents.Clear();
        Game.Log.Info($"Returning to the match in room {match.Room}.");
        handBackWait?.Cancel();
        handBackWait = Invoke(() =>
        {
            if (returning is not null)
            {
                LeaveRoom();
                FailReturn("Nobody at the table handed your seat back; the match goes on without you.");
            }
        }, HandBackWaitSeconds);
        Multiplayer?.JoinRoom(match.Room);
    }

    /// <summary>
    /// The player gives the kept seat up: the room is left for good, or, when not back in it yet, told so at once,
    /// so the table does not wait for the seat to run out. The match is forgotten here.
    /// </summary>
    public void GiveUpReturn()
    {
        var kept = RememberedMatch.Read(Game, Multiplayer?.NickName ?? string.Empty);
        handBackWait?.Cancel();
        returnFailed = null;
        RememberedMatch.Forget(Game);
        if (returning is not null && Multiplayer?.InRoom != true)
        {
            // The join is on its way: the room is left for good as soon as it is entered.
            givingUp = true;
            return;
        }
        var wasIn = returning is not null;
        returning = null;
        if (wasIn)
        {
            LeaveRoom();
        }
        else if (kept is not null && Multiplayer is { } rooms)
        {
            rooms.GiveUpSeat(kept.Room, refusal => Game.Log.Info(refusal is null
                ? $"Gave up the seat kept in room {kept.Room}."
                : $"The seat kept in room {kept.Room} was not given up: {refusal.Message}"));
        }
    }

    private void FailReturn(string message)
    {
        var failed = returnFailed;
        handBackWait?.Cancel();
        returning = null;
        givingUp = false;
        returnFailed = null;
        RememberedMatch.Forget(Game);
        Game.Log.Info($"The return to the match failed: {message}");
        failed?.Invoke(message);
    }

    // In the room again: nothing of matchmaking happens; the opponents' names are read while the seat is waited for.
    private void WaitForSeat(RoomState room)
    {
        if (givingUp)
        {
            givingUp = false;
            returning = null;
            Game.Log.Info($"Giving up the seat in room {room.Name}, entered after the player declined.");
            LeaveRoom();
            return;
        }
        if (!room.CustomProperties.ContainsKey(RoomProperties.SeatKept))
        {
            LeaveRoom();
            FailReturn("That room does not keep seats.");
            return;
        }
        if (!room.Players.Any(p => p.ActorNumber != room.LocalActorNumber && !p.IsInactive))
        {
            LeaveRoom();
            FailReturn("Nobody is left at that table, so the match cannot go on.");
            return;
        }
        (RoomEvents.Channel as RoomEventChannel)?.AwaitSeat();
        foreach (var player in room.Players.Where(p => p.ActorNumber != room.LocalActorNumber))
        {
            ReadReturnOpponent(player.AccountId);
        }
    }

    private void ReadReturnOpponent(string accountId)
    {
        AccountServices.Current?.GetUserData(accountId, record =>
        {
            var name = record.TryGetValue(MyPlayerData.PlayerName, out var playerName) ? playerName.Value : GuestFallbackName;
            var avatarIndex = record.TryGetValue(MyPlayerData.AvatarIndexKey, out var avatar) ? avatar.Value : "0";
            returnOpponents[accountId] = (name, StaticGameVariablesController.AvatarPicture(avatarIndex));
            if (avatarIndex == MyPlayerData.FacebookAvatarValue && record.TryGetValue(PlayerAvatarUrlKey, out var url))
            {
                WebPictures.Load(url.Value, picture => returnOpponents[accountId] = (name, picture),
                    error => Game.Log.Warning($"The picture of opponent {accountId} did not load: {error}"));
            }
        }, error => Game.Log.Warning($"Reading the record of opponent {accountId} failed: {error}"));
    }

    // A player at the table handed this seat back: the board opens from the board it carries, and every event
    // after the hand-back waits for it.
    private void TakeSeatBack(object? content)
    {
        var myId = Multiplayer?.NickName;
        if (returning is null || SeatBackEvent.Decode(content) is not { } back || back.Board.Seats[back.Seat].Id != myId)
        {
            return;
        }
        (RoomEvents.Channel as RoomEventChannel)?.HoldAll();
        handBackWait?.Cancel();
        returning = null;
        returnFailed = null;
        var manager = GameManager.Instance;
        manager.resetAllData();
        var random = new EngineRulesRandom(Game.Random);
        var slot = 0;
        foreach (var id in back.Board.Ids.Where(id => id != myId))
        {
            manager.opponentsIDs[slot] = id;
            if (id.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal))
            {
                manager.opponentsNames[slot] = "Guest" + Game.Random.Range(100000, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
                manager.opponentsAvatars[slot] = BotPlayers.PickAvatar(StaticGameVariablesController.instance?.avatars ?? [], random);
            }
            else if (returnOpponents.TryGetValue(id, out var opponent))
            {
                (manager.opponentsNames[slot], manager.opponentsAvatars[slot]) = opponent;
            }
            slot++;
        }
        manager.currentPlayersCount = manager.requiredPlayers;
        manager.seatComingBack = back;
        Game.Log.Info($"Seat {back.Seat} handed back by seat {back.Sender}; opening the board.");
        BoardSceneLoader.LoadGameScene(Game);
    }
}
