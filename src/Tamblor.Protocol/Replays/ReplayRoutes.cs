namespace Tamblor.Protocol.Replays;

/// <summary>Paths of the replays; both need a session ticket, and only a person of the match reads its replay.</summary>
public static class ReplayRoutes
{
    /// <summary>GET: the caller's last finished online matches, newest first.</summary>
    public const string List = "/api/replays";

    /// <summary>GET: one replay with its whole log; 404 when it does not exist (any more) or the caller did not play in it.</summary>
    public const string One = "/api/replays/{id}";

    public static string Of(string id) => $"/api/replays/{Uri.EscapeDataString(id)}";
}
