using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Platform.Realtime;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// "N watching" on a player's board while friends of the table watch it; hidden when nobody does. It follows the
/// room's count of watchers as the server reports each change.
/// </summary>
public sealed class WatchersBadge : Component, IMultiplayerCallbacks
{
    public GameGUIController? Match;
    public GameObject? Badge;
    public Text? Label;

    private MultiplayerClient? client;

    public static string Describe(int count) => count.ToString(CultureInfo.InvariantCulture) + " watching";

    protected override void Start()
    {
        // Only a game with the rooms service has a room that can be watched.
        client = PlayFabManager.instance?.GameObject.GetComponent<RoomMatchmaker>()?.Multiplayer;
        client?.AddCallbackTarget(this);
        Show(client is { InRoom: true } rooms ? rooms.Watchers : 0);
    }

    protected override void OnDestroy() => client?.RemoveCallbackTarget(this);

    void IMultiplayerCallbacks.OnWatchersChanged(int count) => Show(client is { InRoom: true } ? count : 0);

    void IMultiplayerCallbacks.OnLeftRoom() => Show(0);

    // A watcher's own board hears the count too, yet it is the players' to see.
    private void Show(int count)
    {
        var shown = Match is { Watching: null } ? count : 0;
        Badge?.SetActive(shown > 0);
        if (Label is not null && shown > 0)
        {
            Label.Content = Describe(shown);
        }
    }
}
