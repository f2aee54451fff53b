using System.Globalization;
using System.Text.Json;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Tournament;

/// <summary>
/// How the backend's replies are read. JSON values are taken as their text with surrounding quotes removed, so
/// the backend may send a number either as a JSON number or as a string.
/// </summary>
public static class TournamentReplies
{
    private const string Accepted = "ACCEPTED";
    private const string StatusCode = "statusCode";

    // Rank bands of the reward check, best first: (last rank of the band, coins).
    private static readonly (int Through, int Coins)[] RewardBands =
    [
        (1, 300), (2, 250), (3, 200), (4, 150), (5, 100), (6, 90), (7, 80), (8, 70), (9, 60), (10, 50),
        (20, 40), (30, 30), (40, 20), (100, 10),
    ];

    /// <summary>The coins a reward check's reply grants: 0 for "error", anything not a decimal rank, or a rank outside 1 to 100.</summary>
    public static int RewardCoins(string reply)
    {
        if (!int.TryParse(reply, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var rank) || rank < 1)
        {
            return 0;
        }
        foreach (var (through, coins) in RewardBands)
        {
            if (rank <= through)
            {
                return coins;
            }
        }
        return 0;
    }

    /// <summary>Whether a payout reply's "statusCode" is "ACCEPTED"; a missing member or an unreadable reply is not.</summary>
    public static bool IsPayoutAccepted(string reply) => PayoutStatus(reply) == Accepted;

    /// <summary>A payout reply's "statusCode" as text; empty when it is missing or the reply unreadable.</summary>
    public static string PayoutStatus(string reply) =>
        TryParseObject(reply, out var root) && root.TryGetProperty(StatusCode, out var status) ? JsonText(status) : "";

    /// <summary>The entries of a listing reply in its order, or null when it is not an object with the leaderboard array.</summary>
    public static Question[]? ReadLeaderboard(string reply)
    {
        if (!TryParseObject(reply, out var root)
            || !root.TryGetProperty(GameConstant.Question_json_name, out var list)
            || list.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        return [.. list.EnumerateArray().Select(entry => new Question(
            Member(entry, "id"), Member(entry, "score"), Member(entry, "playfabid"), Member(entry, "name"),
            Member(entry, "games"), Member(entry, "profile_pic"), Member(entry, "user_rank")))];
    }

    /// <summary>A JSON value's text with the quotes of a string removed; null shows as the empty text.</summary>
    public static string JsonText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => value.GetRawText(),
    };

    private static string Member(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out var value) ? JsonText(value) : "";

    private static bool TryParseObject(string reply, out JsonElement root)
    {
        root = default;
        if (string.IsNullOrWhiteSpace(reply))
        {
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            root = document.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            // Not JSON: the reply is read as no answer, as the backend's failures are.
            return false;
        }
    }
}
