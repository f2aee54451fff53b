namespace Tamblor.Game.Rules.Events;

/// <summary>The device that starts a private match has begun loading the board; the event carries no content.</summary>
public sealed record BeginPrivateGameEvent : IMatchEvent
{
    public static readonly BeginPrivateGameEvent Instance = new();

    public byte Code => (byte)EnumPhoton.BeginPrivateGame;

    public object? Content => null;

    /// <summary>The event carries nothing, so whatever content arrives with the code is ignored.</summary>
    public static BeginPrivateGameEvent Decode(object? content) => Instance;
}
