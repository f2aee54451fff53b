namespace Tamblor.Game.Platform;

/// <summary>A request the server (or the session) turned down, carrying the service's own account of why.</summary>
internal sealed class ServerRefusedException<TRefusal>(TRefusal refusal, string message) : Exception(message)
{
    public TRefusal Refusal { get; } = refusal;
}
