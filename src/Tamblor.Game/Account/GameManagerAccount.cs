using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The account's part of the match record: the signed-in player's record and the connection-lost dialog. It lives
/// here rather than in the record itself so that the rules need nothing of accounts; it lasts as long as the record.
/// </summary>
public static class GameManagerAccount
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        /// <summary>The signed-in player's record; an empty placeholder until a sign-in loads it.</summary>
        public MyPlayerData myPlayerData
        {
            get => Of(manager).record;
            set => Of(manager).record = value;
        }

        /// <summary>The connection-lost dialog once it has registered itself; absent after it was destroyed.</summary>
        public ConnectionLostController? connectionLost
        {
            get => Of(manager).connectionLost is { IsDestroyed: false } dialog ? dialog : null;
            set => Of(manager).connectionLost = value;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public MyPlayerData record = new();
        public ConnectionLostController? connectionLost;
    }
}
