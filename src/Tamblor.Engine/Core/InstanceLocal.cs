namespace Tamblor.Engine;

/// <summary>
/// A value that looks process-wide to game code but belongs to the game instance whose loop is running,
/// so several complete games can live side by side in one process.
/// </summary>
public sealed class InstanceLocal<T> where T : class
{
    private readonly Func<T>? factory;
    private readonly int slot = GameInstance.AllocateSlot();

    public InstanceLocal(Func<T>? factory = null) => this.factory = factory;

    /// <summary>The current instance's value, created by the factory at first use.</summary>
    public T Value
    {
        get
        {
            var game = GameInstance.Require();
            if (game.GetSlot(slot) is T existing)
            {
                return existing;
            }
            if (factory is null)
            {
                throw new InvalidOperationException($"No {typeof(T).Name} has been set for this game instance.");
            }
            var created = factory();
            game.SetSlot(slot, created);
            return created;
        }
        set => GameInstance.Require().SetSlot(slot, value);
    }

    /// <summary>The current instance's value, or null when none was created or set; setting null clears it.</summary>
    public T? ValueOrNull
    {
        get => GameInstance.Current?.GetSlot(slot) as T;
        set
        {
            if (value is null)
            {
                Clear();
            }
            else
            {
                Value = value;
            }
        }
    }

    public void Clear() => GameInstance.Current?.SetSlot(slot, null);
}
