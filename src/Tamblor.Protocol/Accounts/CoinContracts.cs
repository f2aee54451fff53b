namespace Tamblor.Protocol.Accounts;

/// <summary>
/// One change of the coin balance, made by the game and applied by the server once per change id: the game sends
/// it again after a lost answer or a restart, and a change already applied only answers the balance.
/// Reason is a plain lower-case word (prize, fee, wheel, store, video, link, invite, share).
/// </summary>
public sealed record CoinChangeRequest(string ChangeId, int Amount, string Reason);

public sealed record CoinChangeResponse(bool Applied, int Balance);
