using System.Globalization;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Ads;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Game.Account;

/// <summary>
/// Every coin change of the signed-in player goes through here. The local balance changes at once; the change is
/// kept in a file beside the preferences before it is sent, in the order of the record writes, under its own change
/// id, until the server confirms it. The server applies an id once, so a change whose answer was lost is sent again
/// without counting twice, and one the game did not send before it stopped is sent at the next sign-in of its
/// account. A change sent again may reach the server after later ones, which changes no sum. Lives on the account
/// manager's object for the whole run.
/// </summary>
public sealed class CoinLedger : Component
{
    public const string FileName = "coin-changes.json";
    public const float FirstRetrySeconds = 1f;
    public const float LastRetrySeconds = 30f;

    private static readonly InstanceLocal<CoinLedger> slot = new();

    private readonly List<PendingCoinChange> pending = [];
    private readonly HashSet<string> redeemedThisRun = new(StringComparer.Ordinal);
    private readonly HashSet<string> sending = new(StringComparer.Ordinal);
    private string path = "";
    private bool retryDue;
    private float retrySeconds = FirstRetrySeconds;

    public static CoinLedger? Current => slot.ValueOrNull is { IsDestroyed: false } ledger ? ledger : null;

    /// <summary>Changes not yet confirmed, oldest first.</summary>
    public IReadOnlyList<PendingCoinChange> Pending => pending;

    private static string Account => PlayFabManager.instance?.PlayFabId ?? "";

    /// <summary>Adds <paramref name="amount"/> coins (negative to take) to the signed-in player's balance.</summary>
    public void Change(int amount, string reason)
    {
        if (amount == 0)
        {
            return;
        }
        Keep(new PendingCoinChange(Account, NewId(), amount, reason));
    }

    /// <summary>A rewarded video reported its reward: its coins are the server's to credit, once per view token.</summary>
    public void RedeemVideo(string viewToken, int coins)
    {
        if (!redeemedThisRun.Add(viewToken) || pending.Any(p => p.ViewToken == viewToken))
        {
            Game.Log.Info("The reward of this video was already counted.");
            return;
        }
        Keep(new PendingCoinChange(Account, NewId(), coins, CoinReasons.Video, viewToken));
    }

    /// <summary>
    /// The server credited coins itself and answered the stored balance (a coin pack consumed): the local balance
    /// becomes that plus the changes still on their way.
    /// </summary>
    public void FollowBalance(int balance) => ShowBalance(Account, balance);

    /// <summary>A record of the signed-in player was loaded: changes not yet confirmed are shown on top of it, and sent.</summary>
    public void Adopt(MyPlayerData record)
    {
        var waiting = WaitingSum(Account);
        if (waiting != 0 && record.HasKey(MyPlayerData.CoinsKey))
        {
            SetLocal(record, checked(record.GetCoins() + waiting));
        }
        Send();
    }

    /// <summary>Sends what waits for the signed-in account and is not on its way yet; called after sign-in and by the retry timer.</summary>
    public void Send()
    {
        var account = Account;
        if (account.Length == 0)
        {
            return;
        }
        foreach (var change in pending.Where(p => p.AccountId == account && !sending.Contains(p.Id)).ToList())
        {
            if (!Dispatch(change))
            {
                return;
            }
        }
    }

    private bool Dispatch(PendingCoinChange change)
    {
        if (AccountServices.Current is not { } accounts)
        {
            Game.Log.Error("No account service: coin changes wait.");
            return false;
        }
        if (change.ViewToken is { } token)
        {
            if (AdServices.Current is not { } ads)
            {
                Game.Log.Error("No advert service: the video reward waits.");
                return false;
            }
            sending.Add(change.Id);
            ads.RedeemReward(token, redeemed => Confirmed(change, redeemed.Balance), error => Failed(change, error));
            return true;
        }
        sending.Add(change.Id);
        accounts.ChangeCoins(change.Id, change.Amount, change.Reason, answer => Confirmed(change, answer.Balance), error => Failed(change, error));
        return true;
    }

    protected override void Awake()
    {
        if (slot.ValueOrNull is { IsDestroyed: false } existing && existing != this)
        {
            DestroyComponent();
            return;
        }
        slot.Value = this;
        path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Game.Preferences.FilePath))!, FileName);
        Load();
    }

    protected override void OnDestroy()
    {
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }

    private void Keep(PendingCoinChange change)
    {
        var record = GameManager.Instance.myPlayerData;
        if (record.HasKey(MyPlayerData.CoinsKey))
        {
            SetLocal(record, checked(record.GetCoins() + change.Amount));
        }
        if (change.AccountId.Length == 0)
        {
            Game.Log.Error($"A coin change of {change.Amount} ({change.Reason}) was made before sign-in and is not kept.");
            return;
        }
        pending.Add(change);
        Save();
        Send();
    }

    private void Confirmed(PendingCoinChange change, int balance)
    {
        sending.Remove(change.Id);
        retrySeconds = FirstRetrySeconds;
        pending.Remove(change);
        Save();
        ShowBalance(change.AccountId, balance);
    }

    private void Failed(PendingCoinChange change, AccountServiceError error)
    {
        sending.Remove(change.Id);
        if (error.Unreachable || error.Code == AccountErrors.TooManyRequests)
        {
            Game.Log.Warning($"Coin change of {change.Amount} ({change.Reason}) not confirmed yet, sent again in {retrySeconds:0} s: {error.Message}");
            RetryLater();
            return;
        }
        if (error.Code is AccountErrors.NotSignedIn or AccountErrors.TicketExpired)
        {
            Game.Log.Warning($"Coin change of {change.Amount} ({change.Reason}) waits for the next sign-in: {error.Message}");
            return;
        }
        // Refused for good (a reward that was not earned, a balance that cannot hold it): it must not show either.
        Game.Log.Error($"Coin change of {change.Amount} ({change.Reason}) refused by the server: {error.Message}");
        pending.Remove(change);
        Save();
        var record = GameManager.Instance.myPlayerData;
        if (change.AccountId == Account && record.HasKey(MyPlayerData.CoinsKey))
        {
            SetLocal(record, checked(record.GetCoins() - change.Amount));
        }
    }

    private void RetryLater()
    {
        if (retryDue)
        {
            return;
        }
        retryDue = true;
        var delay = retrySeconds;
        retrySeconds = Math.Min(LastRetrySeconds, retrySeconds * 2);
        Invoke(() =>
        {
            retryDue = false;
            Send();
        }, delay);
    }

    private void ShowBalance(string account, int balance)
    {
        var record = GameManager.Instance.myPlayerData;
        if (account != Account || !record.HasKey(MyPlayerData.CoinsKey))
        {
            return;
        }
        SetLocal(record, checked(balance + WaitingSum(account)));
    }

    private int WaitingSum(string account) => pending.Where(p => p.AccountId == account).Sum(p => p.Amount);

    private static void SetLocal(MyPlayerData record, int coins)
    {
        var map = record.data!;
        map[MyPlayerData.CoinsKey] = map[MyPlayerData.CoinsKey] with { Value = coins.ToString(CultureInfo.InvariantCulture) };
    }

    private static string NewId() => Guid.NewGuid().ToString("N");

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            pending.AddRange(JsonSerializer.Deserialize(File.ReadAllText(path), CoinLedgerJson.Default.ListPendingCoinChange) ?? []);
            if (pending.Count > 0)
            {
                Game.Log.Info($"{pending.Count} coin changes from the last run wait for their account's sign-in.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".unreadable";
            Game.Log.Error($"Coin changes in {path} cannot be read ({ex.Message}); the file is kept as {aside}.");
            File.Move(path, aside, overwrite: true);
        }
    }

    // Replaced atomically, so a crash leaves either the old list or the new one.
    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, pending, CoinLedgerJson.Default.ListPendingCoinChange);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Game.Log.Error($"Coin changes could not be saved to {path}: {ex.Message}");
        }
    }
}
