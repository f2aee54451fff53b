using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Chat;
using Tamblor.Server.Hosting.Settings;
using Tamblor.Server.Realtime.Cluster;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Limits;
using Tamblor.Server.Realtime.Relay;
using Tamblor.Server.Realtime.Rooms;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Realtime;

/// <summary>The rooms and chat hubs and the Orleans silo behind them.</summary>
internal static class RealtimeSetup
{
    public static void AddRealtime(this WebApplicationBuilder builder)
    {
        var configuration = builder.Configuration;
        var services = builder.Services;
        var settings = services.AddSettings<RealtimeSettings>(configuration, RealtimeSettings.Section);
        services.AddSingleton<IValidateOptions<RealtimeSettings>, RealtimeSettingsRules>();
        var cluster = services.AddSettings<ClusterSettings>(configuration, ClusterSettings.Section);

        builder.AddSilo(cluster, configuration.GetConnectionString("Redis"));
        services.AddSingleton<NodeDrain>();
        services.AddSingleton<LocalRooms>();
        services.AddSingleton<LocalSeats>();
        services.AddSingleton<ClusterPeers>();
        services.AddSingleton<Chat.LocalPresences>();
        services.AddSingleton<Chat.LocalChats>();
        services.AddSingleton<Chat.PresenceRecovery>();
        services.AddHostedService<ServerDeathWatch>();
        services.AddHostedService(sp => sp.GetRequiredService<NodeDrain>());
        // The host gives all its services one span to stop in (30 s unless told otherwise); the drain's waits come
        // on top of what the web server and the silo's hand-over need, or the host cancels them half-way.
        services.Configure<HostOptions>(host => host.ShutdownTimeout += TimeSpan.FromSeconds(cluster.DrainDelaySeconds + cluster.DrainTimeoutSeconds));
        if (configuration["Logging:LogLevel:Orleans"] is null)
        {
            // Orleans reports every start-up step at Information; an operator asks for that by setting the level.
            builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        }

        services.AddSingleton<RoomRules>();
        services.AddSingleton<ChatRules>();
        services.AddSingleton<LocalRelay>();
        services.AddSingleton<RelayOutbox>();
        services.AddSingleton<OpenConnections>();
        services.AddSingleton<AddressConnectionLimit>();
        services.AddSingleton<SessionWatch>();
        services.AddSingleton<AccountLimits>();
        services.AddSingleton<ISessionRevocationListener, RevokedConnectionsCloser>();
        services.AddSingleton<IFriendshipListener, PresenceFriendshipListener>();
        services.AddSignalR(hub =>
        {
            hub.MaximumReceiveMessageSize = settings.MaxReceiveMessageBytes;
            hub.EnableDetailedErrors = false;
            // Silence is judged per connection against its own keep-alive; the transport-level timeout only has
            // to outlast the longest keep-alive a client may ask for.
            hub.ClientTimeoutInterval = TimeSpan.FromSeconds(settings.MaxKeepAliveSeconds + 30);
            // One shared instance: the type form would create a filter and an extra async step for every invocation.
            hub.AddFilter(new ActivityHubFilter());
        });
        services.AddOptions<HubOptions>().Configure<ILoggerFactory>((hub, logs) => hub.AddFilter(new Cluster.UnreachableNodeHubFilter(logs.CreateLogger<Cluster.UnreachableNodeHubFilter>())));
    }

    public static void MapRealtime(this WebApplication app)
    {
        app.MapReadiness();
        var limit = app.Services.GetRequiredService<AddressConnectionLimit>();
        app.Use((context, next) => limit.InvokeAsync(context, next));
        // WebSockets only: each connection is then one request that the address limit counts while it lasts.
        app.MapHub<RoomsHub>(RealtimeRoutes.RoomsHub, hub => hub.Transports = HttpTransportType.WebSockets);
        app.MapHub<ChatHub>(RealtimeRoutes.ChatHub, hub => hub.Transports = HttpTransportType.WebSockets);
    }
}
