namespace Tamblor.Game.Rules.Events;

/// <summary>The room's master client has begun loading the board of a full table; the event carries no content.</summary>
public sealed record StartGameEvent : IMatchEvent
{
    public static readonly StartGameEvent Instance = new();

    public byte Code => (byte)EnumPhoton.StartGame;

    public object? Content => null;

    /// <summary>The event carries nothing, so whatever content arrives with the code is ignored.</summary>
    public static StartGameEvent Decode(object? content) => Instance;
}
