using System.Runtime.CompilerServices;
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The signed-in player's own details and the sign-in controllers' long-lived references, kept with the match
/// record so every screen reads them the same way.
/// </summary>
public static class GameManagerAccountFields
{
    private static readonly ConditionalWeakTable<GameManager, AccountFields> fields = new();

    extension(GameManager manager)
    {
        /// <summary>The Facebook library was initialised and the automatic sign-in ran since the start scene last opened.</summary>
        public bool logged
        {
            get => Of(manager).logged;
            set => Of(manager).logged = value;
        }

        /// <summary>The running Facebook login links the current account instead of signing in.</summary>
        public bool LinkFbAccount
        {
            get => Of(manager).LinkFbAccount;
            set => Of(manager).LinkFbAccount = value;
        }

        public string facebookIDMy
        {
            get => Of(manager).facebookIDMy;
            set => Of(manager).facebookIDMy = value;
        }

        /// <summary>The player's own readable name.</summary>
        public string nameMy
        {
            get => Of(manager).nameMy;
            set => Of(manager).nameMy = value;
        }

        public string avatarMyUrl
        {
            get => Of(manager).avatarMyUrl;
            set => Of(manager).avatarMyUrl = value;
        }

        /// <summary>The player's own picture.</summary>
        public Texture? avatarMy
        {
            get => Of(manager).avatarMy;
            set => Of(manager).avatarMy = value;
        }

        public Texture? facebookAvatar
        {
            get => Of(manager).facebookAvatar;
            set => Of(manager).facebookAvatar = value;
        }

        public FacebookManager? facebookManager
        {
            get => Of(manager).facebookManager;
            set => Of(manager).facebookManager = value;
        }

        public ConnectionLostController? connectionLost
        {
            get => Of(manager).connectionLost;
            set => Of(manager).connectionLost = value;
        }

        /// <summary>The menu's link-to-Facebook control, hidden once the account is linked.</summary>
        public GameObject? FacebookLinkButton
        {
            get => Of(manager).FacebookLinkButton;
            set => Of(manager).FacebookLinkButton = value;
        }

        /// <summary>The menu's own-picture element.</summary>
        public GameObject? playerAvatar
        {
            get => Of(manager).playerAvatar;
            set => Of(manager).playerAvatar = value;
        }

        /// <summary>The menu's own-name element.</summary>
        public GameObject? playerName
        {
            get => Of(manager).playerName;
            set => Of(manager).playerName = value;
        }
    }

    private static AccountFields Of(GameManager manager) => fields.GetOrCreateValue(manager);

    private sealed class AccountFields
    {
        public bool logged;
        public bool LinkFbAccount;
        public string facebookIDMy = "";
        public string nameMy = "";
        public string avatarMyUrl = "";
        public Texture? avatarMy;
        public Texture? facebookAvatar;
        public FacebookManager? facebookManager;
        public ConnectionLostController? connectionLost;
        public GameObject? FacebookLinkButton;
        public GameObject? playerAvatar;
        public GameObject? playerName;
    }
}
