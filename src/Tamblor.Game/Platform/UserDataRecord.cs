namespace Tamblor.Game.Platform;

/// <summary>One value of a player's per-player data as the account service keeps it; the game reads only <see cref="Value"/>.</summary>
public sealed record UserDataRecord(string Value, DateTime? LastUpdated = null, UserDataPermission Permission = UserDataPermission.Public);

public enum UserDataPermission
{
    Private,
    Public,
}
