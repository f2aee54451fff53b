namespace Tamblor.Game.Rules.Events;

/// <summary>The room's master client fills the table with computer seats; the event carries no content.</summary>
public sealed record StartWithBotsEvent : IMatchEvent
{
    public static readonly StartWithBotsEvent Instance = new();

    public byte Code => (byte)EnumPhoton.StartWithBots;

    public object? Content => null;

    /// <summary>The event carries nothing, so whatever content arrives with the code is ignored.</summary>
    public static StartWithBotsEvent Decode(object? content) => Instance;
}
