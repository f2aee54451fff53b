/*
 * Asks a Graph API two questions with the user's bearer token: who they are and which friends they
 * have. Both public calls go through GetAsync, which sends the request and turns HTTP and JSON
 * failures into a SocialStatus, so callers branch on a status for those instead of catching
 * exceptions. VerifyAsync passes that status on, while GetFriendsAsync reduces anything but a
 * readable list to null. The parsed JSON lives only as long as the GraphDocument, so both copy the
 * strings they need into SocialPerson before it is disposed.
 */
using Tamblor.Server.Accounts;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Social;

namespace Tamblor.Server.Accounts.Social;

/// <summary>
/// The account service's view of the social network: asks its Graph API who a token belongs to and who their
/// friends are. It speaks plain HTTP to the configured base address, so the real provider can replace the stand-in.
/// </summary>
internal sealed class SocialGraphClient(HttpClient http, SocialSettings settings, ServerAddresses addresses, ILogger<SocialGraphClient> logger)
{
    public const int MaxFriends = 5000;

    public async Task<SocialCheck> VerifyAsync(string accessToken, CancellationToken cancellationToken)
    {
        using var document = await GetAsync("me?fields=id,name", accessToken, cancellationToken);
        if (document.Status != SocialStatus.Valid)
        {
            return new SocialCheck(document.Status, null);
        }
        var root = document.Json!.RootElement;
        var id = root.TryGetProperty("id", out var idValue) ? idValue.GetString() : null;
        // A successful answer without a usable id counts as Unavailable, not Invalid: the provider
        // accepted the token, but its answer cannot identify anyone.
        if (string.IsNullOrEmpty(id) || id.Length > 64)
        {
            logger.GraphAnsweredNoId();
            return new SocialCheck(SocialStatus.Unavailable, null);
        }
        var name = root.TryGetProperty("name", out var nameValue) ? nameValue.GetString() ?? "" : "";
        return new SocialCheck(SocialStatus.Valid, new SocialPerson(id, name));
    }

    /// <summary>The token holder's friends who use the game; null when the provider could not say.</summary>
    public async Task<IReadOnlyList<SocialPerson>?> GetFriendsAsync(string accessToken, CancellationToken cancellationToken)
    {
        using var document = await GetAsync($"me/friends?fields=id,name&limit={MaxFriends}", accessToken, cancellationToken);
        // The order matters: Json is null unless the status is Valid, so the status has to be
        // tested before RootElement is touched. An empty data array passes and gives an empty
        // list, which is a different answer from null.
        if (document.Status != SocialStatus.Valid || !document.Json!.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            logger.GraphFriendsUnread();
            return null;
        }
        var friends = new List<SocialPerson>();
        // The limit in the query is only a request to the provider; Take enforces it on what comes
        // back.
        foreach (var entry in data.EnumerateArray().Take(MaxFriends))
        {
            var id = entry.TryGetProperty("id", out var idValue) ? idValue.GetString() : null;
            var name = entry.TryGetProperty("name", out var nameValue) ? nameValue.GetString() : null;
            // An entry without a usable id is skipped and the rest are kept. A long name does not
            // cost the entry its place: it is cut to 100 characters, and a missing one becomes
            // empty.
            if (!string.IsNullOrEmpty(id) && id.Length <= 64)
            {
                friends.Add(new SocialPerson(id, (name ?? "").Length > 100 ? name![..100] : name ?? ""));
            }
        }
        return friends;
    }

    /// <summary>
    /// The trailing slash makes relative paths append: "graph/v1/" with "me" gives "graph/v1/me",
    /// whereas "graph/v1" would lose its last segment and give "graph/me". The leading slash is
    /// trimmed from the local route for a like reason, so that it extends LocalBase rather than
    /// replacing its path.
    /// </summary>
    private Uri GraphBase => string.IsNullOrWhiteSpace(settings.GraphBaseAddress)
        ? new Uri(addresses.LocalBase, SocialStandInRoutes.GraphBase.TrimStart('/') + "/")
        : new Uri(settings.GraphBaseAddress.TrimEnd('/') + "/");

    private async Task<GraphDocument> GetAsync(string relative, string accessToken, CancellationToken cancellationToken)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(GraphBase, relative));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        try
        {
            using var response = await http.SendAsync(request, cancellationToken);
            // These three codes are read as the provider refusing the token. Other failure codes
            // say nothing about the token and become Unavailable below.
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                return new GraphDocument(SocialStatus.Invalid, null);
            }
            if (!response.IsSuccessStatusCode)
            {
                logger.GraphAnsweredStatus((int)response.StatusCode);
                return new GraphDocument(SocialStatus.Unavailable, null);
            }
            await using var body = await response.Content.ReadAsStreamAsync(cancellationToken);
            // The document passes to the GraphDocument, which the caller must dispose; the
            // response and its stream can close here because parsing has finished.
            return new GraphDocument(SocialStatus.Valid, await JsonDocument.ParseAsync(body, cancellationToken: cancellationToken));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException)
        {
            // Reached on a connection failure, on HttpClient's timeout or a cancelled call, and on
            // a body that is not JSON.
            logger.GraphUnreachable(ex.Message);
            return new GraphDocument(SocialStatus.Unavailable, null);
        }
    }

    private sealed record GraphDocument(SocialStatus Status, JsonDocument? Json) : IDisposable
    {
        public void Dispose() => Json?.Dispose();
    }
}

internal enum SocialStatus
{
    Valid,
    Invalid,
    Unavailable,
}

internal sealed record SocialPerson(string Id, string Name);

internal sealed record SocialCheck(SocialStatus Status, SocialPerson? Person);
