using System.Globalization;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tournament;

/// <summary>
/// Takes over the coin balance the account service keeps, for changes the server made itself (a payout debits
/// the stored coins in the transaction that accepts it). Nothing is written back: the stored value is the truth.
/// </summary>
public static class StoredCoins
{
    /// <summary>Reads the stored balance into the local copy; <paramref name="done"/> gets the balance shown.</summary>
    public static void Follow(Action<int> done)
    {
        var manager = GameManager.Instance;
        var record = manager.myPlayerData;
        var game = Tamblor.Engine.GameInstance.Require();
        if (AccountServices.Current is not { } service || PlayFabManager.instance is not { } account)
        {
            game.Log.Error("The stored coin balance could not be read: no account service");
            done(record.GetCoins());
            return;
        }
        var before = record.GetCoins();
        service.GetUserData(account.PlayFabId, map =>
        {
            if (!ReferenceEquals(record, GameManager.Instance.myPlayerData) || record.data is not { } local
                || !map.TryGetValue(MyPlayerData.CoinsKey, out var stored))
            {
                // Reloaded meanwhile, and the reload holds the stored balance already.
                done(GameManager.Instance.myPlayerData.GetCoins());
                return;
            }
            // A change the game made while the read was under way is its own write, kept on top.
            var changedMeanwhile = record.GetCoins() - before;
            var value = changedMeanwhile == 0
                ? stored.Value
                : (int.Parse(stored.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) + changedMeanwhile).ToString(CultureInfo.InvariantCulture);
            local[MyPlayerData.CoinsKey] = local.TryGetValue(MyPlayerData.CoinsKey, out var old) ? old with { Value = value } : stored with { Value = value };
            done(record.GetCoins());
        },
        error =>
        {
            game.Log.Error($"Reading the stored coin balance failed: {error}");
            done(record.GetCoins());
        });
    }
}
