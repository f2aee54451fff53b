namespace Tamblor.Game.Platform;

/// <summary>The service's answer to a coin change: whether this call applied it (false: it was applied before), and the stored balance after it.</summary>
public sealed record CoinChangeAnswer(bool Applied, int Balance);
