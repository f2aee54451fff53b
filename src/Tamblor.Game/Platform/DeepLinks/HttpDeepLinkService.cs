/*
 * Reads the link the game was opened with, claims its referral, makes short links and fetches the
 * credit history over the server's link API. Each public call passes an async body to Start, which
 * runs it on the thread pool and posts the value or an error text back to the calling instance's
 * loop. Failures inside a body are thrown, with DeepLinkException for refusals and answers of the
 * wrong shape, and Start turns them into text. The ticket is asked for anew during each call, so a
 * sign-in made after construction is picked up.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Links;

namespace Tamblor.Game.Platform.DeepLinks;

/// <summary>The deep-link service over the server's link API, signed in with the account service's session ticket.</summary>
public sealed class HttpDeepLinkService : IDeepLinkService, IDisposable
{
    private readonly HttpClient http;
    private readonly Func<string?> ticket;
    private readonly string? launchLink;
    private readonly Logger log;

    public HttpDeepLinkService(Uri serverAddress, Func<string?> ticket, string? launchLink, Logger log, HttpMessageHandler? handler = null)
    {
        // Pooled connections are replaced after five minutes, so a long-running game notices a
        // changed DNS entry. A handler passed in is owned by the client from here on and disposed
        // with it.
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        this.ticket = ticket;
        // A blank link is stored as null, so SessionAsync needs only one test for "no link".
        this.launchLink = string.IsNullOrWhiteSpace(launchLink) ? null : launchLink.Trim();
        this.log = log;
    }

    public void InitSession(Action<JsonObject?, string?> callback) => Start(SessionAsync, callback);

    public void GetShortUrl(DeepLinkContent content, DeepLinkProperties properties, Action<string?, string?> callback) =>
        Start(async () =>
        {
            var request = new CreateLinkRequest(content.CanonicalIdentifier, content.Title, content.Description, content.ContentIndexMode,
                properties.Tags, properties.Feature, content.RoomCode);
            using var message = Request(HttpMethod.Post, LinkRoutes.Links, JsonContent.Create(request, LinksJson.Default.CreateLinkRequest));
            using var response = await http.SendAsync(message).ConfigureAwait(false);
            await EnsureSuccessAsync(response).ConfigureAwait(false);
            var created = await response.Content.ReadFromJsonAsync(LinksJson.Default.CreateLinkResponse).ConfigureAwait(false);
            return created!.Url;
        }, callback);

    public void GetCreditHistory(Action<IReadOnlyList<JsonObject>?, string?> callback) =>
        Start(async () =>
        {
            using var message = Request(HttpMethod.Get, LinkRoutes.History(null), null);
            using var response = await http.SendAsync(message).ConfigureAwait(false);
            await EnsureSuccessAsync(response).ConfigureAwait(false);
            // Valid JSON that is not an array, such as an object or null, is reported as an error
            // rather than as an empty history.
            var entries = JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)) as JsonArray
                ?? throw new DeepLinkException("The credit history is not a list.");
            // Entries that are not JSON objects are dropped; the rest keep the server's order.
            return (IReadOnlyList<JsonObject>)entries.OfType<JsonObject>().ToList();
        }, callback);

    public void Dispose() => http.Dispose();

    /// <summary>
    /// Builds the session parameters in two steps: the link is looked up first, and only a link the
    /// server knows is then claimed. Without a launch link nothing is sent, and the answer holds
    /// the single "+clicked_branch_link" flag set to false.
    /// </summary>
    private async Task<JsonObject> SessionAsync()
    {
        if (launchLink is null)
        {
            return new JsonObject { ["+clicked_branch_link"] = false };
        }
        // A launch link from which no code can be read fails the session with an error text; it is
        // not treated as a start without a link.
        var code = LinkRoutes.CodeOf(launchLink) ?? throw new DeepLinkException($"{launchLink} is not a Tamblor link.");
        // This lookup bypasses Request and so carries no ticket: the link can be read before the
        // player has signed in.
        using var response = await http.GetAsync(LinkRoutes.Link(code)).ConfigureAwait(false);
        await EnsureSuccessAsync(response).ConfigureAwait(false);
        var link = (await response.Content.ReadFromJsonAsync(LinksJson.Default.LinkInfo).ConfigureAwait(false))!;
        var parameters = new JsonObject
        {
            ["+clicked_branch_link"] = true,
            ["~referring_link"] = link.Url,
            ["~feature"] = link.Feature,
            ["~tags"] = new JsonArray([.. link.Tags.Select(t => JsonValue.Create(t))]),
            ["~creation_date"] = link.CreatedAt.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["$canonical_identifier"] = link.CanonicalIdentifier,
            ["$og_title"] = link.Title,
            ["$og_description"] = link.Description,
            ["$content_index_mode"] = link.ContentIndexMode,
            ["referrer"] = link.Referrer,
        };
        // The key is left out when the link names no room, so its presence alone tells an
        // invitation to a room from other links.
        if (link.RoomCode is not null)
        {
            parameters["room_code"] = link.RoomCode;
        }
        // With no session the claim is skipped and "+referral_credited" is absent; false means
        // that a claim was made and refused.
        if (ticket() is not null)
        {
            parameters["+referral_credited"] = await ClaimAsync(code).ConfigureAwait(false);
        }
        return parameters;
    }

    // A link that cannot credit (own link, an older account, already referred) is the usual case after the first start.
    private async Task<bool> ClaimAsync(string code)
    {
        // A refused claim only returns false, so the link's parameters still reach the caller. A
        // network exception is not caught here and ends the whole session call in Start.
        using var message = Request(HttpMethod.Post, LinkRoutes.Referral(code), null);
        using var response = await http.SendAsync(message).ConfigureAwait(false);
        if (response.IsSuccessStatusCode)
        {
            log.Info("Referral credited to the link's maker");
            return true;
        }
        var error = await ReadErrorAsync(response).ConfigureAwait(false);
        // Conflict and bad request are the expected refusals and are logged as information;
        // another status, such as 401 or 500, is logged as a warning.
        if (response.StatusCode is HttpStatusCode.Conflict or HttpStatusCode.BadRequest)
        {
            log.Info($"Referral not credited: {error}");
        }
        else
        {
            log.Warning($"Referral claim refused ({(int)response.StatusCode}): {error}");
        }
        return false;
    }

    private HttpRequestMessage Request(HttpMethod method, string path, HttpContent? content)
    {
        var request = new HttpRequestMessage(method, path) { Content = content };
        // Without a ticket the request still goes out, unsigned, and the server's refusal becomes
        // the error text.
        if (ticket() is { } current)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, current);
        }
        return request;
    }

    private static async Task EnsureSuccessAsync(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode)
        {
            throw new DeepLinkException(await ReadErrorAsync(response).ConfigureAwait(false));
        }
    }

    private static Task<string> ReadErrorAsync(HttpResponseMessage response) =>
        ServerErrorText.ReadAsync(response, error => error.Message);

    // Off the loop for the network; the one outcome goes back to the loop of the instance that called.
    private static void Start<T>(Func<Task<T>> call, Action<T?, string?> callback)
        where T : class
    {
        // Taken before Task.Run, while still on the caller's loop, because the running instance
        // cannot be looked up from the pool thread.
        var context = GameInstance.Require().Context;
        _ = Task.Run(async () =>
        {
            try
            {
                var value = await call().ConfigureAwait(false);
                context.Post(_ => callback(value, null), null);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or JsonException or DeepLinkException or NotSupportedException)
            {
                // HttpClient's timeout arrives as a TaskCanceledException whose own message would
                // mean little to a player, so it is replaced. The other types in the filter pass
                // their message on as it is.
                var error = ex is TaskCanceledException ? "The server did not answer in time." : ex.Message;
                context.Post(_ => callback(null, error), null);
            }
        });
    }

    /// <summary>
    /// Its message is what the callback receives as the error text, so it should be worded for a
    /// reader outside this class.
    /// </summary>
    private sealed class DeepLinkException(string message) : Exception(message);
}
