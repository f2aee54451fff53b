using Microsoft.AspNetCore.SignalR;

namespace Tamblor.Server.Realtime.Connections;

/// <summary>
/// Sends to a few named connections by one look-up each. <c>IHubClients.Clients(ids)</c> walks every connection
/// of the server to find them, so a frame to three listeners would cost as much as the server is full.
/// </summary>
internal static class NamedConnections
{
    /// <summary>
    /// Starts <paramref name="send"/> on each named connection in the order given, each before the next, which keeps
    /// every connection's order of messages; a connection that is gone is skipped. The task ends when all are handed.
    /// </summary>
    public static Task SendToEach<T>(this IHubClients<T> clients, IReadOnlyList<string> connectionIds, Func<T, Task> send)
    {
        List<Task>? pending = null;
        foreach (var id in connectionIds)
        {
            var handed = send(clients.Client(id));
            if (!handed.IsCompletedSuccessfully)
            {
                (pending ??= []).Add(handed);
            }
        }
        return pending is null ? Task.CompletedTask : Task.WhenAll(pending);
    }
}
