/*
 * Writes the friend-invite reward into the Text on the same object once at start, with
 * culture-independent digits; without a Text it does nothing.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Screens.Menu;

/// <summary>Labels the reward for inviting friends.</summary>
public sealed class InviteRewardTextScript : Component
{
    protected override void Start()
    {
        if (GameObject.GetComponent<Text>() is { } text)
        {
            text.Content = "Earn " + StaticStrings.rewardCoinsForFriendInvite.ToString(CultureInfo.InvariantCulture) + " coins";
        }
    }
}
