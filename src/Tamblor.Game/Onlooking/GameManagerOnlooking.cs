using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Onlooking;

/// <summary>The watched match waiting for the board to open; the board takes it, so a later match never sees it.</summary>
public static class GameManagerOnlooking
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        public WatchedMatch? watchedMatch
        {
            get => Of(manager).match;
            set => Of(manager).match = value;
        }

        public WatchedMatch? TakeWatchedMatch()
        {
            var fields = Of(manager);
            var match = fields.match;
            fields.match = null;
            return match;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public WatchedMatch? match;
    }
}
