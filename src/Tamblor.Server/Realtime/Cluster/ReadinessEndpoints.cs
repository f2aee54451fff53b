using Orleans.Runtime;

namespace Tamblor.Server.Realtime.Cluster;

internal static class ReadinessEndpoints
{
    public const string ReadyPath = "/ready";

    /// <summary>
    /// Whether a load balancer should send players here: the silo is an active member of its cluster and the node
    /// is not shutting down. Liveness and the store are <c>/health</c>'s.
    /// </summary>
    public static void MapReadiness(this IEndpointRouteBuilder app)
    {
        app.MapGet(ReadyPath, (ISiloStatusOracle silo, NodeDrain drain) =>
        {
            var status = drain.IsDraining ? "draining" : silo.CurrentStatus == SiloStatus.Active ? "ready" : "joining";
            return Results.Json(new Readiness(status), ClusterJson.Default.Readiness,
                statusCode: status == "ready" ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }
}

internal sealed record Readiness(string Status);

[System.Text.Json.Serialization.JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Readiness))]
internal sealed partial class ClusterJson : System.Text.Json.Serialization.JsonSerializerContext;
