/*
 * Maps two probes that answer different questions. The health route runs a trivial query and
 * reports 200 or 503 with the store's provider name, while the connectivity route touches no store
 * and so still answers when the database is down.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Hosting;

internal static class HealthEndpoints
{
    /// <summary>Target of the game's connectivity probe: any 2xx means the network is there.</summary>
    public const string ConnectivityPath = "/connectivity";

    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        // Healthy means the store answers too, not only Kestrel.
        app.MapGet("/health", async (IServerDbContextFactory contexts, StoreInfo store, ILogger<StoreInfo> logger, CancellationToken cancellationToken) =>
        {
            // Creating the context sits inside the try as well, so a failure there also becomes a
            // 503. Cancellation is let through, because a caller who leaves says nothing about the
            // store.
            try
            {
                await using var db = contexts.CreateDbContext();
                await db.Database.ExecuteSqlRawAsync("SELECT 1", cancellationToken);
                return Results.Json(new HealthReport("ok", store.Provider.ToString()), HostingJson.Default.HealthReport);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                logger.StoreNotAnswering(ex);
                return Results.Json(new HealthReport("store unavailable", store.Provider.ToString()), HostingJson.Default.HealthReport,
                    statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        });

        app.MapGet(ConnectivityPath, () => Results.NoContent());
    }
}

/// <summary>
/// Web defaults write the names in camel case: {"status":"ok","store":"..."}.
/// </summary>
internal sealed record HealthReport(string Status, string Store);

[System.Text.Json.Serialization.JsonSourceGenerationOptions(System.Text.Json.JsonSerializerDefaults.Web)]
[System.Text.Json.Serialization.JsonSerializable(typeof(HealthReport))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Identity.IdentityProof))]
internal sealed partial class HostingJson : System.Text.Json.Serialization.JsonSerializerContext;
