using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// The online match this device plays in a room that keeps seats, kept in the local preferences so that the
/// game can offer the way back after a lost connection or a crash. Written when the board opens and at every
/// turn (the seat is kept from the moment the player drops), forgotten when the match ends or is left here.
/// </summary>
public sealed record RememberedMatch(string Room, string AccountId, MyGameMode Mode, MyGameType Type, int Fee, int Seats, DateTimeOffset KeptUntil)
{
    public const string RoomKey = "MatchRoom";
    public const string TableKey = "MatchTable";
    public const string KeptUntilKey = "MatchKeptUntil";

    public static void Save(GameInstance game, GameManager gm)
    {
        if (gm.offlineMode || MatchRoom.Current is not { SeatKeptSeconds: > 0 } room || room.Name.Length == 0)
        {
            return;
        }
        var preferences = game.Preferences;
        preferences.SetString(RoomKey, room.Name);
        preferences.SetString(TableKey, string.Join(';', room.AccountId, gm.mode, gm.type, gm.payoutCoins.ToString(CultureInfo.InvariantCulture), gm.requiredPlayers.ToString(CultureInfo.InvariantCulture)));
        Refresh(game);
    }

    /// <summary>Moves the end of the kept seat on to a full seat time from now, while the match runs here.</summary>
    public static void Refresh(GameInstance game)
    {
        if (MatchRoom.Current is not { SeatKeptSeconds: > 0 } room || game.Preferences.GetString(RoomKey) != room.Name)
        {
            return;
        }
        var until = DateTimeOffset.UtcNow.AddSeconds(room.SeatKeptSeconds).ToUnixTimeSeconds();
        game.Preferences.SetString(KeptUntilKey, until.ToString(CultureInfo.InvariantCulture));
        game.Preferences.Save();
    }

    public static void Forget(GameInstance game)
    {
        var preferences = game.Preferences;
        if (!preferences.HasKey(RoomKey))
        {
            return;
        }
        preferences.DeleteKey(RoomKey);
        preferences.DeleteKey(TableKey);
        preferences.DeleteKey(KeptUntilKey);
        preferences.Save();
    }

    /// <summary>The remembered match of <paramref name="accountId"/> whose seat may still be kept, or null.</summary>
    public static RememberedMatch? Read(GameInstance game, string accountId)
    {
        var preferences = game.Preferences;
        var room = preferences.GetString(RoomKey);
        var table = preferences.GetString(TableKey).Split(';');
        if (room.Length == 0 || table.Length != 5 || table[0] != accountId
            || !Enum.TryParse<MyGameMode>(table[1], out var mode) || !Enum.TryParse<MyGameType>(table[2], out var type)
            || !int.TryParse(table[3], NumberStyles.None, CultureInfo.InvariantCulture, out var fee)
            || !int.TryParse(table[4], NumberStyles.None, CultureInfo.InvariantCulture, out var seats)
            || !long.TryParse(preferences.GetString(KeptUntilKey), NumberStyles.None, CultureInfo.InvariantCulture, out var until))
        {
            return null;
        }
        var keptUntil = DateTimeOffset.FromUnixTimeSeconds(until);
        return keptUntil > DateTimeOffset.UtcNow ? new RememberedMatch(room, accountId, mode, type, fee, seats, keptUntil) : null;
    }
}
