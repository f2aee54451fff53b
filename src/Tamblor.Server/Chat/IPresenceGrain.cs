using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Chat;

/// <summary>One account's presence, keyed by account id: its chat connections, its status and who watches it.</summary>
internal interface IPresenceGrain : IGrainWithStringKey
{
    Task Connect(ConnectionAddress connection);

    /// <summary>A connection joins again after a server died, with the status it last set: a presence placed anew takes that status.</summary>
    Task Rejoin(ConnectionAddress connection, StatusSnapshot? lastStatus);

    /// <summary>The account's last connection going sets its status to offline.</summary>
    Task Disconnect(string connectionId);

    /// <summary>
    /// Adds a watching connection of another account. Answers the current status when the account lets the watcher
    /// see it (it lists the watcher), otherwise null; the watch is kept, so a later friendship starts the reports.
    /// </summary>
    Task<StatusSnapshot?> Watch(ConnectionAddress watcher, string watcherAccountId);

    Task Unwatch(string watcherConnectionId);

    /// <summary>A server of the cluster died: its connections and watches are gone; the account goes offline when it had no other.</summary>
    Task ServerGone(SiloAddress server);

    Task SetStatus(int status, string? message);

    /// <summary>The account's friends list changed: watchers it now lists get its status, those it no longer lists see it offline.</summary>
    Task ReviewWatchers();

    /// <summary>Hands a private message to every connection of the account; answers how many there were.</summary>
    Task<int> DeliverPrivate(string sender, string text);
}

[GenerateSerializer, Immutable]
internal sealed record StatusSnapshot([property: Id(0)] int Status, [property: Id(1)] string? Message);
