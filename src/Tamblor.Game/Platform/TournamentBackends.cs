using Tamblor.Engine;

namespace Tamblor.Game.Platform;

/// <summary>The tournament backend of the running game instance, set by the composition root.</summary>
public static class TournamentBackends
{
    private static readonly InstanceLocal<ITournamentBackend> slot = new();

    public static ITournamentBackend? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
