using Tamblor.Engine;

namespace Tamblor.Game.Match;

/// <summary>
/// The four ways the board can face: each device turns its own board so that any colour may sit at the local
/// player's place. Turning the picture clockwise by a quarter brings the colour of display position 3 to 0.
/// </summary>
public static class BoardOrientation
{
    public const int Count = 4;

    /// <summary>Rotation of the board picture for draw <paramref name="r"/> (0 to 3), in degrees.</summary>
    public static float Rotation(int r) => -90f * r;

    /// <summary>The colour of display position <paramref name="position"/> for draw <paramref name="r"/>, from the unturned order blue, red, green, yellow.</summary>
    public static Color ColourAt(int r, int position, IReadOnlyList<Color> unturned) => unturned[(position - r + Count * 2) % Count];
}
