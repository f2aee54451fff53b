using Tamblor.Engine;
using Tamblor.Game.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// A replay the game was started with (<c>--replay FILE</c>): it plays once the menu first opens, so the player is
/// signed in and "Back to menu" leads somewhere.
/// </summary>
public sealed class PendingReplay : Component
{
    private static readonly InstanceLocal<ReplayFile> slot = new();

    public static void Set(ReplayFile replay) => slot.ValueOrNull = replay;

    protected override void Start()
    {
        if (slot.ValueOrNull is not { } replay)
        {
            return;
        }
        slot.ValueOrNull = null;
        Game.Log.Info($"Playing the replay the game was started with ({replay.Summary.Players.Count} people, {replay.Log.Items.Count} items).");
        OnlookerLauncher.Open(Game, new WatchedMatch(replay, live: false));
    }
}
