namespace Tamblor.Game.Rules.Events;

/// <summary>A player has finished or been placed: the text is that player's account id.</summary>
public sealed record FinishedGameEvent(string AccountId) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.FinishedGame;

    public object Content => AccountId;

    /// <summary>The finish, or null when the content is not an account id.</summary>
    public static FinishedGameEvent? Decode(object? content) => content is string { Length: > 0 } id ? new(id) : null;
}
