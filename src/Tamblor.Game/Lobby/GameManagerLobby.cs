using System.Runtime.CompilerServices;
using Tamblor.Game.Lobby.Invitations;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The lobby's part of the match record: the matchmaking screen, which registers itself when it starts, and its own
/// card, which the menu registers as it builds the screen, and the invitation dialog.
/// </summary>
public static class GameManagerLobby
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        /// <summary>The matchmaking screen while it exists; absent once the board scene has replaced the menu.</summary>
        public ControlAvatars? controlAvatars
        {
            get => Of(manager).screen is { IsDestroyed: false } screen ? screen : null;
            set => Of(manager).screen = value;
        }

        /// <summary>The matchmaking screen's own card, which opens the screen; absent once the menu is gone.</summary>
        public SetMyData? matchPlayer
        {
            get => Of(manager).card is { IsDestroyed: false } card ? card : null;
            set => Of(manager).card = value;
        }

        /// <summary>The menu's invitation dialog while it exists; absent on the board, where invitations are not shown.</summary>
        public PhotonChatListener? invitationDialog
        {
            get => Of(manager).invitation is { IsDestroyed: false } dialog ? dialog : null;
            set => Of(manager).invitation = value;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public ControlAvatars? screen;
        public SetMyData? card;
        public PhotonChatListener? invitation;
    }
}
