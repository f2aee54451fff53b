using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match.PassAndPlay;

/// <summary>The shared table waiting for the board to open; the board takes it, so a later match never sees it.</summary>
public static class GameManagerPassAndPlay
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        public PassAndPlayTable? passAndPlayTable
        {
            get => Of(manager).table;
            set => Of(manager).table = value;
        }

        /// <summary>The waiting table, which is no longer waiting after this.</summary>
        public PassAndPlayTable? TakePassAndPlayTable()
        {
            var fields = Of(manager);
            var table = fields.table;
            fields.table = null;
            return table;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public PassAndPlayTable? table;
    }
}
