using System.Text.Json.Nodes;

namespace Tamblor.Game.Platform.DeepLinks;

/// <summary>The content a short link points at; a room code makes the link's page name that private room.</summary>
public sealed record DeepLinkContent(string CanonicalIdentifier, string Title, string Description, int ContentIndexMode, string? RoomCode = null);

/// <summary>How a link is filed: its tags and the feature that made it ("invite", "referral").</summary>
public sealed record DeepLinkProperties(IReadOnlyList<string> Tags, string Feature);

/// <summary>
/// The deep-link and referral service. Every callback runs on the loop of the game instance that made the call,
/// with either a value or an error text.
/// </summary>
public interface IDeepLinkService
{
    /// <summary>
    /// Starts the session: reads the link the game was opened with, if any, and credits its maker when this is a
    /// new account. The parameters hold "+clicked_branch_link" and, for a link, its object and properties.
    /// </summary>
    void InitSession(Action<JsonObject?, string?> callback);

    /// <summary>A short address for the content, made by the signed-in player.</summary>
    void GetShortUrl(DeepLinkContent content, DeepLinkProperties properties, Action<string?, string?> callback);

    /// <summary>The signed-in player's referral credit history, in the service's order.</summary>
    void GetCreditHistory(Action<IReadOnlyList<JsonObject>?, string?> callback);
}
