using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>The match's part of the match record: the running match screen, which registers itself as it opens.</summary>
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
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public GameGUIController? match;
    }
}
