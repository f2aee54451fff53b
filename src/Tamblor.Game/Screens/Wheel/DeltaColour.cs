using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>Colours the wheel's coin change: green for a gain, red for a price.</summary>
public sealed class DeltaColour : Component
{
    public Text? text;

    protected override void LateUpdate()
    {
        if (text is not null)
        {
            text.Color = text.Content.StartsWith('-') ? WheelPalette.Loss : WheelPalette.Gain;
        }
    }
}
