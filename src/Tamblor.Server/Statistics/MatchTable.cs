namespace Tamblor.Server.Statistics;

/// <summary>
/// A room's table as its "m" property names it: a random table's key is the variant, the seat type and the fee
/// ("ClassicFourPlayer500"); a private table's is the variant alone, and its seats are the players who started.
/// </summary>
internal readonly record struct MatchTable(string Variant, int? Seats)
{
    private const int MaxVariantLength = 20;

    private static readonly (string Name, int Seats)[] SeatTypes = [("TwoPlayer", 2), ("FourPlayer", 4)];

    /// <summary>The table, or null when the key is not one the game makes (such rooms keep no results).</summary>
    public static MatchTable? FromKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }
        foreach (var (name, seats) in SeatTypes)
        {
            var at = key.IndexOf(name, StringComparison.Ordinal);
            if (at > 0 && key.AsSpan(at + name.Length).IndexOfAnyExceptInRange('0', '9') < 0 && IsVariant(key[..at]))
            {
                return new MatchTable(key[..at], seats);
            }
        }
        return IsVariant(key) ? new MatchTable(key, null) : null;
    }

    private static bool IsVariant(string name) => name.Length <= MaxVariantLength && name.All(char.IsAsciiLetter);
}
