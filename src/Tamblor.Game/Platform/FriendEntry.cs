namespace Tamblor.Game.Platform;

/// <summary>
/// One friend from the account service: the account id, its display name there, whether the player added it
/// (false: a Facebook friend who plays), and the Facebook id and name for Facebook friends.
/// </summary>
public sealed record FriendEntry(string PlayFabId, string? DisplayName, bool IsExplicitFriend, string? FacebookId, string? FacebookName);
