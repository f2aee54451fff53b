namespace Tamblor.Game.Screens.Emoji;

/// <summary>
/// The emoji set, pack by pack: pack 0 is free, packs 1 to 5 are sold in the store. Every device draws the same
/// code points from the same font, so an index sent in a match shows the same picture everywhere.
/// </summary>
public static class EmojiTable
{
    public const int PerPack = 12;

    public const int Packs = 6;

    // Base code points only: the colour font maps each of them to its emoji glyph without a shaper.
    private static readonly int[][] PackCodePoints =
    [
        // Faces everyone needs.
        [0x1F600, 0x1F602, 0x1F60D, 0x1F60E, 0x1F609, 0x1F622, 0x1F621, 0x1F631, 0x1F914, 0x1F634, 0x1F44D, 0x1F44F],
        // More faces.
        [0x1F923, 0x1F61C, 0x1F607, 0x1F973, 0x1F929, 0x1F60F, 0x1F644, 0x1F62C, 0x1F92F, 0x1F97A, 0x1F624, 0x1F917],
        // Hands.
        [0x1F44B, 0x1F44C, 0x1F91E, 0x1F64F, 0x1F4AA, 0x1F44A, 0x1F91D, 0x1F64C, 0x1F44E, 0x270B, 0x1F919, 0x1F918],
        // Animals.
        [0x1F436, 0x1F431, 0x1F435, 0x1F437, 0x1F981, 0x1F42F, 0x1F438, 0x1F43C, 0x1F414, 0x1F422, 0x1F98A, 0x1F419],
        // Winning.
        [0x1F3B2, 0x1F3C6, 0x1F389, 0x1F525, 0x2B50, 0x1F4AF, 0x1F451, 0x1F340, 0x1F48E, 0x1F680, 0x26A1, 0x1F3AF],
        // Odds and ends.
        [0x1F496, 0x1F494, 0x1F4A4, 0x1F4A9, 0x1F47B, 0x1F480, 0x1F916, 0x1F47D, 0x1F355, 0x1F382, 0x2615, 0x1F339],
    ];

    public static int Count => PerPack * Packs;

    /// <summary>The code point of emoji <paramref name="index"/> of the whole set (pack index div <see cref="PerPack"/>).</summary>
    public static int CodePoint(int index) => PackCodePoints[index / PerPack][index % PerPack];
}
