using Microsoft.AspNetCore.Http.Connections;
using Tamblor.Protocol.Voice;

namespace Tamblor.Server.Voice;

/// <summary>The voice hub; its channels are grains of the realtime silo, its limits the realtime per-account budgets.</summary>
internal static class VoiceSetup
{
    public static void AddVoice(this IServiceCollection services)
    {
        services.AddSingleton<VoiceRelay>();
        services.AddSingleton<VoiceRules>();
    }

    public static void MapVoice(this WebApplication app) =>
        app.MapHub<VoiceHub>(VoiceRoutes.VoiceHub, hub => hub.Transports = HttpTransportType.WebSockets);
}
