using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;

namespace Tamblor.Game.Onlooking;

/// <summary>"N watching" on a player's board while friends of the table watch it; hidden when nobody does.</summary>
public sealed class WatchersBadge : Component
{
    public GameGUIController? Match;
    public GameObject? Badge;
    public Text? Label;

    private int shown = -1;

    public static string Describe(int count) => count.ToString(CultureInfo.InvariantCulture) + " watching";

    protected override void Update()
    {
        var count = Match is { Watching: null } && PlayFabManager.instance?.GameObject.GetComponent<RoomMatchmaker>()?.Multiplayer is { InRoom: true } client ? client.Watchers : 0;
        if (count == shown)
        {
            return;
        }
        shown = count;
        Badge?.SetActive(count > 0);
        if (Label is not null && count > 0)
        {
            Label.Content = Describe(count);
        }
    }
}
