using System.Globalization;

namespace Tamblor.Game.Match.Chat;

/// <summary>The card's win rate: wins per game in percent, to the nearest integer with halves to even.</summary>
public static class WinRate
{
    public static string Text(int gamesWon, int gamesPlayed)
    {
        if (gamesWon <= 0 || gamesPlayed <= 0)
        {
            return "0%";
        }
        // Decimal keeps a half exact (1 of 8 is 12.5), where a double of won / played would not always be.
        var percent = Math.Round(gamesWon * 100m / gamesPlayed, MidpointRounding.ToEven);
        return percent.ToString("0", CultureInfo.InvariantCulture) + "%";
    }
}
