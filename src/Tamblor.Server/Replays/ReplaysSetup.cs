/*
 * Registers the settings, queue, service and background recorder that replays need.
 */
using Tamblor.Server.Hosting.Settings;
using Tamblor.Server.Realtime.Rooms;

namespace Tamblor.Server.Replays;

internal static class ReplaysSetup
{
    public static void AddReplays(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSettings<ReplaySettings>(configuration, ReplaySettings.Section);
        services.AddSingleton<ReplayQueue>();
        // Forwards to the singleton above, so matches land in the queue the recorder reads;
        // registering the type again would create a second queue that nobody drains.
        services.AddSingleton<IMatchEndListener>(provider => provider.GetRequiredService<ReplayQueue>());
        services.AddSingleton<ReplayService>();
        services.AddHostedService<ReplayRecorder>();
    }
}
