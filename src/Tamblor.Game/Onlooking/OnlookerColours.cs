using Tamblor.Engine;

namespace Tamblor.Game.Onlooking;

/// <summary>The colours of watching: the chosen speed stands out, and the chip tells a replay from a live match.</summary>
public static class OnlookerColours
{
    public static readonly Color Chosen = new(255, 193, 7);
    public static readonly Color Unchosen = new(58, 76, 120);

    /// <summary>The chip of a replay, and of a match watched as it happens.</summary>
    public static readonly Color Replay = new(90, 60, 200);
    public static readonly Color Live = new(214, 40, 57);
}
