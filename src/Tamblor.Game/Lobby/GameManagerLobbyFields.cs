using System.Runtime.CompilerServices;
using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>What the menu's table selection and matchmaking screens share through the match record.</summary>
public static class GameManagerLobbyFields
{
    private static readonly ConditionalWeakTable<GameManager, LobbyFields> fields = new();

    extension(GameManager manager)
    {
        /// <summary>The matchmaking screen while it exists; absent once the board scene has replaced the menu.</summary>
        public ControlAvatars? controlAvatars
        {
            get => Of(manager).controlAvatars is { IsDestroyed: false } screen ? screen : null;
            set => Of(manager).controlAvatars = value;
        }

        /// <summary>The player is joining a private room by its code rather than creating one.</summary>
        public bool JoinedByID
        {
            get => Of(manager).JoinedByID;
            set => Of(manager).JoinedByID = value;
        }

        /// <summary>The menu's not-enough-coins dialog, shared by every screen that sells or charges.</summary>
        public GameObject? dialog
        {
            get => Of(manager).dialog is { IsDestroyed: false } window ? window : null;
            set => Of(manager).dialog = value;
        }
    }

    private static LobbyFields Of(GameManager manager) => fields.GetOrCreateValue(manager);

    private sealed class LobbyFields
    {
        public ControlAvatars? controlAvatars;
        public bool JoinedByID;
        public GameObject? dialog;
    }
}
