/*
 * Lets the game start a link share and ask later what became of it. The POST checks the token, the
 * form, the link and the texts in that order, then has the user's ISharesGrain create a pending
 * share and answers with its id, confirmation page address and expiry. The player decides on that
 * page, not here, so the game learns the outcome from the GET. Both routes use the GraphEndpoints
 * helpers for sign-in, errors and JSON.
 */
using System.Text.Json.Nodes;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Security;

namespace Tamblor.Server.Social.Shares;

/// <summary>
/// The stand-in's link shares, as the game's share control starts them: POST /me/shares with a web link, a title and
/// a description answers a pending share and the page where the player posts or cancels it; GET /shares/{id} tells
/// its state. Only the user who started a share sees it.
/// </summary>
internal static class ShareEndpoints
{
    public const int MaxLinkLength = 500;
    public const int MaxTextLength = 200;

    public static void MapShares(this IEndpointRouteBuilder app)
    {
        app.MapPost(SocialStandInRoutes.Shares, async (HttpContext http, SocialUserStore users, IGrainFactory grains, SocialSettings settings,
            ServerAddresses addresses, ILogger<SharesGrain> log) =>
        {
            var user = await GraphEndpoints.SignedInAsync(http, users);
            if (user is null)
            {
                return GraphEndpoints.InvalidToken();
            }
            var (form, problem) = await FormBody.ReadAsync(http);
            if (form is null)
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, problem ?? "Send the share as a form.", 100);
            }
            // ToString turns a missing field into an empty string. An empty link then fails the
            // address test below.
            string link = form["link"].ToString();
            string title = form["title"].ToString();
            string description = form["description"].ToString();
            // Parsing alone is not enough: an ftp or file address is absolute too, so the scheme
            // is compared as well. The length is tested first, on the text as it was sent.
            if (link.Length > MaxLinkLength || !Uri.TryCreate(link, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, $"(#100) The link must be a web address of at most {MaxLinkLength} characters.", 100);
            }
            // Lengths are measured before Trim, so spaces at the ends count toward the 200.
            if (title.Length > MaxTextLength || description.Length > MaxTextLength || !DisplayText.IsClean(title) || !DisplayText.IsClean(description))
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, $"(#100) The title and the description must be at most {MaxTextLength} characters, {DisplayText.Refused}.", 100);
            }
            // The grain is keyed by the signed-in user, so the hourly limit is per user. It
            // receives the parsed address in its escaped form rather than the raw text.
            var share = await grains.GetGrain<ISharesGrain>(user.Id).Start(address.AbsoluteUri, title.Trim(), description.Trim(),
                settings.SharesPerHour, TimeSpan.FromMinutes(settings.ShareMinutes));
            // Null here means the hourly limit is reached; bad input has already been answered
            // above.
            if (share is null)
            {
                return GraphEndpoints.Error(StatusCodes.Status429TooManyRequests, $"(#4) You can share {settings.SharesPerHour} times an hour. Try again later.", 4);
            }
            log.ShareStarted(user.Id);
            // The share id is escaped for the query string, and the page path loses its leading
            // slash so that it resolves under PublicBase. The "O" format keeps the offset in the
            // expiry time.
            return GraphEndpoints.Json(new JsonObject
            {
                ["share"] = share.Id,
                ["confirm_url"] = new Uri(addresses.PublicBase, $"{SocialStandInRoutes.SharePage.TrimStart('/')}?{SocialStandInRoutes.ShareParameter}={Uri.EscapeDataString(share.Id)}").ToString(),
                ["expires_at"] = share.ExpiresAt.ToString("O"),
            });
        });

        app.MapGet(SocialStandInRoutes.GraphBase + "/shares/{id}", async (string id, HttpContext http, SocialUserStore users, IGrainFactory grains) =>
        {
            var user = await GraphEndpoints.SignedInAsync(http, users);
            if (user is null)
            {
                return GraphEndpoints.InvalidToken();
            }
            // The owner is compared before the grain is asked. With user 42 signed in, "43.abc"
            // gives null and the same 404 as a share that does not exist, so the answer does not
            // reveal which it was.
            var share = ConfirmationId.Split(id) is { } parts && parts.UserId == user.Id
                ? await grains.GetGrain<ISharesGrain>(user.Id).Find(parts.Token)
                : null;
            if (share is null)
            {
                return GraphEndpoints.Error(StatusCodes.Status404NotFound, "Unknown share.", 803);
            }
            var answer = new JsonObject { ["share"] = share.Id, ["state"] = share.StateName };
            // The field is left out, not sent as null, when the share has no post id. User 42 with
            // PostId "abc" gives "42_abc".
            if (share.PostId is { } post)
            {
                answer["post_id"] = user.Id + "_" + post;
            }
            return GraphEndpoints.Json(answer);
        });
    }
}
