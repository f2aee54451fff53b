/*
 * Answers Graph-style requests about the signed-in user, that user's friends and profile pictures.
 * The JSON routes first resolve the token through SignedInAsync, then parse the fields parameter
 * into GraphField items, and Render builds one object per user from them. Failure is passed as
 * null: from SignedInAsync for no valid token, from Parse for malformed fields, from Render for an
 * unknown field, and the handlers turn each into its own error. The picture route needs no token,
 * since it paints from the id in the path. Error, InvalidToken, SignedInAsync and Json are also
 * used by the share endpoints.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Social.Entities;
using Tamblor.Server.Social.Pictures;

namespace Tamblor.Server.Social;

/// <summary>
/// The stand-in's Graph-shaped API: /me with fields id, name, email and picture; /me/friends (friends who play);
/// /me/invitable_friends (friends who do not play yet); /{id}/picture (a generated PNG). The token comes as
/// "Authorization: Bearer" or as the access_token query parameter, as with the real API.
/// </summary>
internal static class GraphEndpoints
{
    private const int DefaultPictureSize = 50;
    public const int MaxListLimit = 5000;

    public static void MapGraph(this IEndpointRouteBuilder app)
    {
        var graph = app.MapGroup(SocialStandInRoutes.GraphBase);

        graph.MapGet("/me", async (HttpContext http, SocialUserStore users, ServerAddresses addresses) =>
        {
            var user = await SignedInAsync(http, users);
            if (user is null)
            {
                return InvalidToken();
            }
            var fields = GraphField.Parse(http.Request.Query["fields"], "id", "name");
            return fields is null ? BadFields() : Render(user, fields, addresses) is { } json ? Json(json) : UnknownField(fields);
        });

        // The two lists differ only in this flag, which is handed to the store: true asks for
        // friends who have signed in to the game, false for those who have not.
        graph.MapGet("/me/friends", (HttpContext http, SocialUserStore users, ServerAddresses addresses) =>
            FriendListAsync(http, users, addresses, appAuthorized: true));

        graph.MapGet("/me/invitable_friends", (HttpContext http, SocialUserStore users, ServerAddresses addresses) =>
            FriendListAsync(http, users, addresses, appAuthorized: false));

        graph.MapGet("/{id}/picture", (string id, HttpContext http) =>
        {
            var width = ParseSize(http.Request.Query["width"]) ?? DefaultPictureSize;
            // One dimension is enough for a square: width=200 alone gives 200 x 200, while
            // height=200 alone gives 50 x 200. PaintPng clamps both afterwards, so width=5 is
            // painted as 16 x 16.
            var height = ParseSize(http.Request.Query["height"]) ?? width;
            // A day of shared caching fits because the picture depends on nothing but the id and
            // the size in the address.
            http.Response.Headers.CacheControl = "public, max-age=86400";
            // Only the form of the id is checked, 1 to 20 ASCII digits. No user is looked up, so
            // an id that belongs to nobody gets a picture too.
            return id.Length is 0 or > 20 || !id.All(char.IsAsciiDigit)
                ? Error(StatusCodes.Status404NotFound, "Unknown user.", 803)
                : Results.File(AvatarPainter.PaintPng(id, width, height), "image/png");
        });
    }

    /// <summary>
    /// The HTTP status and the code inside the body are separate: a bad token is status 401 with
    /// code 190. Callers must pass both.
    /// </summary>
    public static IResult Error(int status, string message, int code) =>
        Json(new JsonObject { ["error"] = new JsonObject { ["message"] = message, ["type"] = "OAuthException", ["code"] = code } }, status);

    public static IResult InvalidToken() => Error(StatusCodes.Status401Unauthorized, "Invalid OAuth access token.", 190);

    public static async Task<SocialUser?> SignedInAsync(HttpContext http, SocialUserStore users)
    {
        string? header = http.Request.Headers.Authorization;
        // A Bearer header wins over the query parameter. With no header, or one of another scheme,
        // the query is read, and a missing parameter becomes an empty string, which counts as not
        // signed in without asking the store.
        var token = header is not null && header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            ? header["Bearer ".Length..].Trim()
            : http.Request.Query["access_token"].ToString();
        return string.IsNullOrEmpty(token) ? null : await users.FindByTokenAsync(token);
    }

    private static async Task<IResult> FriendListAsync(HttpContext http, SocialUserStore users, ServerAddresses addresses, bool appAuthorized)
    {
        var user = await SignedInAsync(http, users);
        if (user is null)
        {
            return InvalidToken();
        }
        var fields = GraphField.Parse(http.Request.Query["fields"], "id", "name");
        if (fields is null)
        {
            return BadFields();
        }
        // Without a usable number the limit is 25. Otherwise it is forced into range: 0 becomes 1
        // and 9000 becomes 5000, while "-5" does not parse and so gives 25.
        var limit = Math.Clamp(ParseSize(http.Request.Query["limit"]) ?? 25, 1, MaxListLimit);
        var friends = await users.FriendsAsync(user.Id, appAuthorized, limit);
        var data = new JsonArray();
        foreach (var friend in friends)
        {
            if (Render(friend, fields, addresses) is not { } entry)
            {
                return UnknownField(fields);
            }
            data.Add(entry);
        }
        return Json(new JsonObject { ["data"] = data, ["summary"] = new JsonObject { ["total_count"] = friends.Count } });
    }

    /// <summary>
    /// Builds the JSON for one user in the order of the requested fields, and returns null at the
    /// first name it does not know. A field asked for twice just overwrites its own entry.
    /// </summary>
    private static JsonObject? Render(SocialUser user, IReadOnlyList<GraphField> fields, ServerAddresses addresses)
    {
        var json = new JsonObject();
        foreach (var field in fields)
        {
            switch (field.Name)
            {
                case "id":
                    json["id"] = user.Id;
                    break;
                case "name":
                    json["name"] = user.Name;
                    break;
                case "email":
                    json["email"] = user.Email;
                    break;
                case "picture":
                    var width = field.IntModifier("width") ?? DefaultPictureSize;
                    var height = field.IntModifier("height") ?? width;
                    // The reported sizes are clamped but the address carries the requested ones.
                    // They still agree, because PaintPng applies the same limits: width(5) is
                    // reported as 16, linked as width=5 and painted 16 wide.
                    json["picture"] = new JsonObject
                    {
                        ["data"] = new JsonObject
                        {
                            ["height"] = Math.Clamp(height, AvatarPainter.MinSize, AvatarPainter.MaxSize),
                            ["width"] = Math.Clamp(width, AvatarPainter.MinSize, AvatarPainter.MaxSize),
                            ["is_silhouette"] = false,
                            ["url"] = PictureUrl(addresses, user.Id, width, height),
                        },
                    };
                    break;
                default:
                    return null;
            }
        }
        // The id is part of the answer even when not asked for: fields=name gives name and id.
        json["id"] ??= user.Id;
        return json;
    }

    /// <summary>
    /// The leading slash is trimmed so that the path is resolved relative to PublicBase. With the
    /// slash, any path in the base address would be dropped.
    /// </summary>
    private static string PictureUrl(ServerAddresses addresses, string userId, int width, int height) =>
        new Uri(addresses.PublicBase, string.Create(CultureInfo.InvariantCulture,
            $"{SocialStandInRoutes.GraphBase.TrimStart('/')}/{userId}/picture?width={width}&height={height}")).ToString();

    /// <summary>
    /// NumberStyles.None accepts digits alone, so signs, spaces and separators give null, as does a
    /// number too large for int. The callers then use their defaults.
    /// </summary>
    private static int? ParseSize(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static IResult BadFields() => Error(StatusCodes.Status400BadRequest, "(#100) The fields parameter is malformed.", 100);

    private static IResult UnknownField(IReadOnlyList<GraphField> fields)
    {
        // Call this only after Render has returned null, because First throws when no name
        // matches. The names must stay the same as the cases in Render: one added only there could
        // be reported here in place of the field that failed.
        var unknown = fields.First(f => f.Name is not ("id" or "name" or "email" or "picture")).Name;
        return Error(StatusCodes.Status400BadRequest, $"(#100) Tried accessing nonexisting field ({unknown})", 100);
    }

    /// <summary>A Graph-shaped JSON answer.</summary>
    public static IResult Json(JsonNode node, int status = StatusCodes.Status200OK) =>
        Results.Content(node.ToJsonString(), "application/json; charset=utf-8", statusCode: status);
}
