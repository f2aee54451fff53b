namespace Tamblor.Game.Platform;

/// <summary>
/// A refused or failed account-service call: the service's message (fit to show a player), its per-key details,
/// its error code, and whether the service could not be reached at all.
/// </summary>
public sealed record AccountServiceError(string Message, IReadOnlyDictionary<string, string>? Details = null, string? Code = null, bool Unreachable = false)
{
    public override string ToString() =>
        Details is { Count: > 0 } ? $"{Message} ({string.Join(", ", Details.Select(d => $"{d.Key}: {d.Value}"))})" : Message;
}
