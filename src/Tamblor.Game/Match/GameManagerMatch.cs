using System.Runtime.CompilerServices;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

/// <summary>The match's part of the match record: the running match screen and its small menu, which register themselves as they open.</summary>
public static class GameManagerMatch
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        /// <summary>The match controller of the open board; absent outside a match.</summary>
        public GameGUIController? gameGUIController
        {
            get => Of(manager).match is { IsDestroyed: false } match ? match : null;
            set => Of(manager).match = value;
        }

        /// <summary>The hand-back of this player's kept seat, waiting for the board screen that resumes the match from it.</summary>
        public SeatBackEvent? seatComingBack
        {
            get => Of(manager).seatComingBack;
            set => Of(manager).seatComingBack = value;
        }

        /// <summary>The board's small menu; absent outside a match.</summary>
        public PlayFabAddFriend? smallMenu
        {
            get => Of(manager).smallMenu is { IsDestroyed: false } menu ? menu : null;
            set => Of(manager).smallMenu = value;
        }

        /// <summary>The small menu's add-friend check, which hides the entry once the opponent is a friend.</summary>
        public CheckIfPlayerIsFriend? friendButtonMenu
        {
            get => Of(manager).friendButtonMenu is { IsDestroyed: false } check ? check : null;
            set => Of(manager).friendButtonMenu = value;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public GameGUIController? match;
        public PlayFabAddFriend? smallMenu;
        public SeatBackEvent? seatComingBack;
        public CheckIfPlayerIsFriend? friendButtonMenu;
    }
}
