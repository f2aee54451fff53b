namespace Tamblor.Server.Social.AppRequests;

/// <summary>One social user's app requests of the last hour, keyed by the user's id, counted on every server together.</summary>
internal interface IAppRequestsGrain : IGrainWithStringKey
{
    /// <summary>A new pending request to <paramref name="recipientId"/>; null when the user started <paramref name="perHour"/> in the last hour.</summary>
    Task<AppRequest?> Start(string recipientId, string recipientName, string message, int perHour, TimeSpan lifetime);

    Task<AppRequest?> Find(string token);

    /// <summary>The player's answer on the page; a request no longer pending keeps its state.</summary>
    Task<AppRequest?> Decide(string token, bool send);
}

internal enum AppRequestState
{
    Pending,
    Sent,
    Cancelled,
    Expired,
}

[GenerateSerializer, Immutable]
internal sealed record AppRequest(
    [property: Id(0)] string Id,
    [property: Id(1)] string RecipientId,
    [property: Id(2)] string RecipientName,
    [property: Id(3)] string Message,
    [property: Id(4)] AppRequestState State,
    [property: Id(5)] DateTimeOffset CreatedAt,
    [property: Id(6)] DateTimeOffset ExpiresAt)
{
    /// <summary>The state as the Graph answer names it.</summary>
    public string StateName => State.ToString().ToLowerInvariant();
}
