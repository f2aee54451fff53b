using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Social;

/// <summary>
/// Tells friends when the player sits at an online match (so the friends list offers "Watch") and when the board
/// closes again. Matches against the computer and shared tables stay "online": there is nothing to watch.
/// </summary>
public sealed class MatchPresence : Component
{
    private bool announced;

    public void Watch(GameGUIController match) => match.Seated += Seated;

    protected override void OnDestroy()
    {
        if (announced)
        {
            PlayFabManager.instance?.GameObject.GetComponent<RoomMatchmaker>()?.chatClient?.SetOnlineStatus(ChatStatus.Online);
        }
    }

    private void Seated(GameGUIController match)
    {
        if (GameManager.Instance.offlineMode || PlayFabManager.instance?.GameObject.GetComponent<RoomMatchmaker>()?.chatClient is not { } chat)
        {
            return;
        }
        announced = true;
        chat.SetOnlineStatus(ChatStatus.InMatch);
    }
}
