namespace Tamblor.Game.Platform;

/// <summary>An account the player blocked: its id, its display name on the account service, and when it was blocked (UTC).</summary>
public sealed record BlockedPlayer(string PlayFabId, string? DisplayName, DateTime BlockedAt);
