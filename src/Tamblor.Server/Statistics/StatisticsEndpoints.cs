using Tamblor.Protocol.Statistics;

namespace Tamblor.Server.Statistics;

internal static class StatisticsEndpoints
{
    public static void MapStatistics(this IEndpointRouteBuilder app) =>
        // Public to every signed-in player, like the record: the player card shows an opponent's.
        app.MapGet(StatisticsRoutes.Player, async (string accountId, StatisticsService statistics) =>
        {
            var outcome = await statistics.ReadAsync(accountId);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, StatisticsJson.Default.PlayerStatisticsResponse);
        }).RequireAuthorization();
}
