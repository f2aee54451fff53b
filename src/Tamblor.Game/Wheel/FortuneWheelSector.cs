using Tamblor.Engine.UI;

namespace Tamblor.Game.Wheel;

/// <summary>One sector of the fortune wheel, configured with the wheel.</summary>
public sealed class FortuneWheelSector
{
    /// <summary>The sector's label, or none.</summary>
    public Text? ValueTextObject;

    /// <summary>What the label shows.</summary>
    public string RewardValue = "100";

    /// <summary>The sector's weight in the draw.</summary>
    public int Probability = 100;

    /// <summary>Run when the wheel stops on this sector; normally a credit of the sector's coins.</summary>
    public Action? RewardCallback;
}
