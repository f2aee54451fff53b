namespace Tamblor.Server.Social.Shares;

/// <summary>One social user's link shares of the last hour, keyed by the user's id, counted on every server together.</summary>
internal interface ISharesGrain : IGrainWithStringKey
{
    /// <summary>A new pending share of <paramref name="link"/>; null when the user started <paramref name="perHour"/> in the last hour.</summary>
    Task<LinkShare?> Start(string link, string title, string description, int perHour, TimeSpan lifetime);

    Task<LinkShare?> Find(string token);

    /// <summary>The player's answer on the page; a share no longer pending keeps its state.</summary>
    Task<LinkShare?> Decide(string token, bool post, bool showPost);
}

internal enum LinkShareState
{
    Pending,
    Posted,
    Cancelled,
    Expired,
}

/// <summary>A share; <see cref="PostId"/> is set once posted when the player let the game see the post.</summary>
[GenerateSerializer, Immutable]
internal sealed record LinkShare(
    [property: Id(0)] string Id,
    [property: Id(1)] string Link,
    [property: Id(2)] string Title,
    [property: Id(7)] string Description,
    [property: Id(3)] LinkShareState State,
    [property: Id(4)] DateTimeOffset CreatedAt,
    [property: Id(5)] DateTimeOffset ExpiresAt,
    [property: Id(6)] string? PostId)
{
    /// <summary>The state as the Graph answer names it.</summary>
    public string StateName => State.ToString().ToLowerInvariant();
}
