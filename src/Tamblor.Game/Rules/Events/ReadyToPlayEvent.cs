namespace Tamblor.Game.Rules.Events;

/// <summary>The sender's board screen has opened; sent as the integer 0.</summary>
public sealed record ReadyToPlayEvent : IMatchEvent
{
    public static readonly ReadyToPlayEvent Instance = new();

    public byte Code => (byte)EnumPhoton.ReadyToPlay;

    public object Content => 0;

    /// <summary>Only the arrival counts, so whatever content arrives with the code is ignored.</summary>
    public static ReadyToPlayEvent Decode(object? content) => Instance;
}
