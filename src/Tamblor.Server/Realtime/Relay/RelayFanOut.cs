using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Server.Realtime.Relay;

/// <summary>
/// A hub connection as grains know it: its id, the relay of the server that holds it, and that server's silo
/// (null from a server of an older version), by which a grain knows the connections a dead server took with it.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record ConnectionAddress([property: Id(0)] string ConnectionId, [property: Id(1)] IServerRelay Relay, [property: Id(2)] SiloAddress? Silo = null);

internal static class RelayFanOut
{
    /// <summary>
    /// Sends to each server once with the ids of its connections, all servers at the same time. Returns the relays
    /// that failed (their server is gone or unreachable), for the caller to drop their connections.
    /// </summary>
    public static Task<IReadOnlyList<IServerRelay>> SendAsync(
        IEnumerable<ConnectionAddress> targets, Func<IServerRelay, string[], Task> send, ILogger log) =>
        SendToRelaysAsync(
            targets.GroupBy(target => target.Relay).Select(group => (group.Key, group.Select(t => t.ConnectionId).ToArray())).ToList(),
            (relay, ids) => send(relay, ids),
            log);

    public static Task<IReadOnlyList<IServerRelay>> SendToRelaysAsync(IEnumerable<IServerRelay> relays, Func<IServerRelay, Task> send, ILogger log) =>
        SendToRelaysAsync(relays.Select(relay => (relay, Array.Empty<string>())).ToList(), (relay, _) => send(relay), log);

    /// <summary>Drops the connections held by servers whose relay failed.</summary>
    public static void ForgetServedBy(this Dictionary<string, ConnectionAddress> addresses, IReadOnlyList<IServerRelay> failed)
    {
        foreach (var relay in failed)
        {
            foreach (var id in addresses.Where(pair => pair.Value.Relay.Equals(relay)).Select(pair => pair.Key).ToList())
            {
                addresses.Remove(id);
            }
        }
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever a relay fails with, it is logged and reported back as failed.")]
    private static async Task<IReadOnlyList<IServerRelay>> SendToRelaysAsync(
        List<(IServerRelay Relay, string[] Ids)> targets, Func<IServerRelay, string[], Task> send, ILogger log)
    {
        if (targets.Count == 0)
        {
            return [];
        }
        var sends = targets.Select(target => (target.Relay, Task: send(target.Relay, target.Ids))).ToList();
        List<IServerRelay>? failed = null;
        foreach (var (relay, task) in sends)
        {
            try
            {
                await task;
            }
            catch (Exception ex)
            {
                log.RelayFailed(ex);
                (failed ??= []).Add(relay);
            }
        }
        return failed ?? (IReadOnlyList<IServerRelay>)[];
    }
}
