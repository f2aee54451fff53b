using System.Runtime.CompilerServices;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Store;

/// <summary>The store's part of the match record: the purchase controller once it has registered itself.</summary>
public static class GameManagerStore
{
    private static readonly ConditionalWeakTable<GameManager, Fields> attached = [];

    extension(GameManager manager)
    {
        /// <summary>The process-wide purchase controller; absent before the first menu and after it was destroyed.</summary>
        public IAPController? IAPControl
        {
            get => Of(manager).controller is { IsDestroyed: false } controller ? controller : null;
            set => Of(manager).controller = value;
        }
    }

    private static Fields Of(GameManager manager) => attached.GetValue(manager, _ => new Fields());

    private sealed class Fields
    {
        public IAPController? controller;
    }
}
