using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The in-memory copy of one account's per-player data; a null map means the record is not loaded. Every value is
/// text; integers are plain decimal. The signed-in player's copy changes only through <see cref="UpdateUserData"/>.
/// </summary>
public class MyPlayerData : IPlayerRecord
{
    public const string TitleFirstLoginKey = "TitleFirstLogin";
    public const string TotalEarningsKey = "TotalEarnings";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TwoPlayerWinsKey = "TwoPlayerWins";
    public const string FourPlayerWinsKey = "FourPlayerWins";
    public const string PlayerName = "PlayerName";
    public const string CoinsKey = "Coins";
    public const string ChatsKey = "Chats";
    public const string EmojiKey = "Emoji";
    public const string AvatarIndexKey = "AvatarIndex";
    public const string FortuneWheelLastFreeKey = "FortuneWheelLastFreeTime";

    /// <summary>The "AvatarIndex" value that selects the Facebook profile picture.</summary>
    public const string FacebookAvatarValue = "fb";

    public Dictionary<string, UserDataRecord>? data;

    /// <summary>The placeholder record: nothing loaded.</summary>
    public MyPlayerData()
    {
    }

    /// <summary>A loaded record.</summary>
    public MyPlayerData(Dictionary<string, UserDataRecord> data) => this.data = data;

    public bool IsLoaded => data is not null;

    public int GetCoins() => GetInt(CoinsKey, whenMissing: 0, whenPlaceholder: 0);

    public int GetTotalEarnings() => GetInt(TotalEarningsKey, whenMissing: 0, whenPlaceholder: 0);

    public int GetTwoPlayerWins() => GetInt(TwoPlayerWinsKey, whenMissing: 0, whenPlaceholder: 0);

    public int GetFourPlayerWins() => GetInt(FourPlayerWinsKey, whenMissing: 0, whenPlaceholder: 0);

    public int GetPlayedGamesCount() => GetInt(GamesPlayedKey, whenMissing: 0, whenPlaceholder: -1);

    public string GetAvatarIndex() => GetText(AvatarIndexKey, whenMissing: "0", whenPlaceholder: "-1");

    public string GetChats() => GetText(ChatsKey, whenMissing: "", whenPlaceholder: "");

    public string GetEmoji() => GetText(EmojiKey, whenMissing: "error", whenPlaceholder: "");

    public string GetPlayerName() => GetText(PlayerName, whenMissing: "Error", whenPlaceholder: "");

    /// <summary>
    /// The time of the last free fortune-wheel spin in ticks. A loaded record without one takes the current local
    /// time and writes it, which starts the free-spin interval now.
    /// </summary>
    public string GetLastFortuneTime()
    {
        if (data is not null && data.TryGetValue(FortuneWheelLastFreeKey, out var record))
        {
            return record.Value;
        }
        var now = NowTicks();
        if (data is not null)
        {
            UpdateUserData(new Dictionary<string, string> { [FortuneWheelLastFreeKey] = now });
        }
        return now;
    }

    /// <summary>Whether a bought-pack list (the "Chats" or "Emoji" text) holds pack <paramref name="index"/>.</summary>
    public static bool OwnsPack(string list, int index) =>
        list.Contains(PackEntry(index)[1..], StringComparison.Ordinal);

    /// <summary>The text one purchase appends to a bought-pack list: ;'index'.</summary>
    public static string PackEntry(int index) => ";'" + index.ToString(CultureInfo.InvariantCulture) + "'";

    /// <summary>
    /// The one write: keys the local copy already has take their new values at once; the whole map goes to the
    /// account service with public visibility. A refused write is logged and nothing is rolled back; the callback
    /// runs only on success.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> map, Action<UserDataUpdateResult>? callback = null)
    {
        var game = GameInstance.Require();
        if (data is not null)
        {
            foreach (var (key, value) in map)
            {
                if (data.TryGetValue(key, out var old))
                {
                    data[key] = old with { Value = value };
                }
            }
        }
        var service = AccountServices.Current;
        if (service is null)
        {
            game.Log.Error($"No account service: the write of {string.Join(", ", map.Keys)} was not sent.");
            return;
        }
        var copy = new Dictionary<string, string>(map, StringComparer.Ordinal);
        service.UpdateUserData(
            copy,
            result => callback?.Invoke(result),
            error => game.Log.Error($"Updating player data ({string.Join(", ", copy.Keys)}) failed: {error}"));
    }

    /// <summary>A new account's values in the order they are written; <paramref name="fb"/> selects the Facebook ones.</summary>
    public static Dictionary<string, string> InitialUserData(bool fb)
    {
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [TotalEarningsKey] = "0",
            [ChatsKey] = "",
            [EmojiKey] = "",
            [CoinsKey] = (fb ? Constants.StaticStrings.initCoinsCountFacebook : Constants.StaticStrings.initCoinsCountGuest).ToString(CultureInfo.InvariantCulture),
            [AvatarIndexKey] = fb ? FacebookAvatarValue : "0",
            [GamesPlayedKey] = "0",
            [TwoPlayerWinsKey] = "0",
            [FourPlayerWinsKey] = "0",
            [TitleFirstLoginKey] = "1",
            [FortuneWheelLastFreeKey] = NowTicks(),
        };
    }

    /// <summary>The device's local date and time as 100-nanosecond ticks since 1 January of year 1.</summary>
    public static string NowTicks() => DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture);

    public bool HasKey(string key) => data?.ContainsKey(key) == true;

    private int GetInt(string key, int whenMissing, int whenPlaceholder)
    {
        if (data is null)
        {
            return whenPlaceholder;
        }
        if (!data.TryGetValue(key, out var record))
        {
            return whenMissing;
        }
        if (!int.TryParse(record.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"Player data \"{key}\" holds \"{record.Value}\", which is not a 32-bit decimal integer.");
        }
        return value;
    }

    private string GetText(string key, string whenMissing, string whenPlaceholder)
    {
        if (data is null)
        {
            return whenPlaceholder;
        }
        return data.TryGetValue(key, out var record) ? record.Value : whenMissing;
    }
}
