namespace Tamblor.Game.Platform;

/// <summary>The account service's answer to a player-data write.</summary>
public sealed record UserDataUpdateResult(int KeysWritten);
