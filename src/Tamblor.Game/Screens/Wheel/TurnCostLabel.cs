/*
 * Copies the manager's TurnCost to the bound text in LateUpdate, writing only when the number
 * changes; it does nothing until Bind has been called.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Wheel;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>The paid spin's price on its button, as the server set it.</summary>
public sealed class TurnCostLabel : Component
{
    private FortuneWheelManager? wheel;
    private Text? text;
    /// <summary>
    /// Starts at -1 so that a cost of 0 still counts as a change and is written.
    /// </summary>
    private int shown = -1;

    public void Bind(FortuneWheelManager owner, Text label)
    {
        wheel = owner;
        text = label;
    }

    protected override void LateUpdate()
    {
        if (wheel is null || text is null || wheel.TurnCost == shown)
        {
            return;
        }
        shown = wheel.TurnCost;
        text.Content = shown.ToString(CultureInfo.InvariantCulture);
    }
}
