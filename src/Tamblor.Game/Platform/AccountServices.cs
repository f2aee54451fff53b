using Tamblor.Engine;

namespace Tamblor.Game.Platform;

/// <summary>The account service of the running game instance, set by the composition root.</summary>
public static class AccountServices
{
    private static readonly InstanceLocal<IAccountService> slot = new();

    /// <summary>The instance's account service, or null before one is set.</summary>
    public static IAccountService? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
