using System.Globalization;

namespace Tamblor.Game.Store;

/// <summary>How the store writes a coin amount: digits grouped in threes by spaces, 10000 as 10 000.</summary>
public static class PackPrice
{
    public const string OwnedLabel = "Owned";

    public static string Format(int coins) => coins.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
