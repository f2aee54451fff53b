using System.Text.Json.Serialization;

namespace Tamblor.Game.Account;

/// <summary>
/// A coin change made in the game and not yet confirmed by the server: an amount under its change id, or a watched
/// video whose view token the server redeems for its coins.
/// </summary>
public sealed record PendingCoinChange(string AccountId, string Id, int Amount, string Reason, string? ViewToken = null);

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<PendingCoinChange>))]
internal sealed partial class CoinLedgerJson : JsonSerializerContext;
