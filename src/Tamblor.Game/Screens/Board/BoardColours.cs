using Tamblor.Engine;

namespace Tamblor.Game.Screens.Board;

/// <summary>The seat colours and the board picture's corner colours before any turn of the board.</summary>
public static class BoardColours
{
    public static readonly Color Red = new(250, 62, 58);
    public static readonly Color Blue = new(0, 157, 255);
    public static readonly Color Yellow = new(234, 242, 5);
    public static readonly Color Green = new(71, 196, 49);

    /// <summary>Corner k of the unturned picture: blue, red, green, yellow.</summary>
    public static readonly Color[] Corners = [Blue, Red, Green, Yellow];

    public static readonly Color Track = new(252, 252, 250);
    public static readonly Color Line = new(120, 120, 130);
    public static readonly Color Frame = new(40, 44, 60);
    public static readonly Color Star = new(168, 170, 182);
    public static readonly Color StartStar = new(255, 255, 255, 235);
}
