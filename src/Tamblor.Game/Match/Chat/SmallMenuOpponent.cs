using Tamblor.Game.Rules;

namespace Tamblor.Game.Match.Chat;

/// <summary>The player the small menu offers to add as a friend: the first other person of the match.</summary>
public static class SmallMenuOpponent
{
    /// <summary>The first opponent slot that holds a person; null offline or when only computers play.</summary>
    public static string? Of(GameManager manager) =>
        manager.offlineMode ? null : manager.opponentsIDs.FirstOrDefault(id => id.Length > 0 && !id.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal));
}
