namespace Tamblor.Protocol.Statistics;

/// <summary>Paths of the match statistics the server keeps from the online matches it relayed.</summary>
public static class StatisticsRoutes
{
    /// <summary>GET, with a session ticket: any player's statistics, as the player card shows them.</summary>
    public const string Player = "/api/accounts/{accountId}/statistics";

    public static string For(string accountId) => $"/api/accounts/{Uri.EscapeDataString(accountId)}/statistics";
}
