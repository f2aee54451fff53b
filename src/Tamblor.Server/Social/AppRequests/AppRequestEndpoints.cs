/*
 * Lets a signed-in user start an app request to one friend and ask for its state later. Both
 * handlers resolve the user first and then call the IAppRequestsGrain keyed by that user's id. The
 * POST checks the form, message, recipient count and friendship in turn, so refused input never
 * reaches the grain, which has the last word through the hourly limit. The GET takes the user id
 * and token out of the request id and compares the owner before asking the grain.
 */
using System.Text.Json.Nodes;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Security;

namespace Tamblor.Server.Social.AppRequests;

/// <summary>
/// The stand-in's app requests, as the game's invite control starts them: POST /me/apprequests with a message and
/// one friend who does not play yet answers a pending request and the page where the player sends or cancels it;
/// GET /apprequests/{id} tells its state. Only the user who started a request sees it.
/// </summary>
internal static class AppRequestEndpoints
{
    public const int MaxMessageLength = 200;

    public static void MapAppRequests(this IEndpointRouteBuilder app)
    {
        app.MapPost(SocialStandInRoutes.AppRequests, async (HttpContext http, SocialUserStore users, IGrainFactory grains, SocialSettings settings,
            ServerAddresses addresses, ILogger<AppRequestsGrain> log) =>
        {
            var user = await GraphEndpoints.SignedInAsync(http, users);
            if (user is null)
            {
                return GraphEndpoints.InvalidToken();
            }
            var (form, problem) = await FormBody.ReadAsync(http);
            // Without a form, problem gives the reason where there is one; otherwise the general
            // text is used.
            if (form is null)
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, problem ?? "Send the request as a form.", 100);
            }
            // Declaring the type as string converts the form value: a missing field becomes null,
            // and a repeated one is joined with commas.
            string? message = form["message"];
            string? to = form["to"];
            // The length is checked before trimming, so spaces around the message count towards
            // the 200 even though they are not passed on.
            if (string.IsNullOrWhiteSpace(message) || message.Length > MaxMessageLength || !DisplayText.IsClean(message))
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, $"(#100) The message must be 1 to {MaxMessageLength} characters, {DisplayText.Refused}.", 100);
            }
            // Empty entries are dropped, so "12," names one recipient and passes, while "12,34"
            // names two and a missing field none; both of those are refused.
            var recipients = (to ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (recipients.Length != 1)
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, "(#100) Name exactly one recipient in to.", 100);
            }
            // Only someone the player may invite: a friend on the network who does not play yet.
            var invitable = await users.FriendsAsync(user.Id, appAuthorized: false, GraphEndpoints.MaxListLimit);
            // The id and name used from here on come from the user store, so the form cannot
            // supply a name of its own.
            if (invitable.FirstOrDefault(f => f.Id == recipients[0]) is not { } recipient)
            {
                return GraphEndpoints.Error(StatusCodes.Status400BadRequest, "(#2) The recipient is not a friend who can be invited.", 2);
            }
            var request = await grains.GetGrain<IAppRequestsGrain>(user.Id).Start(recipient.Id, recipient.Name, message.Trim(),
                settings.AppRequestsPerHour, TimeSpan.FromMinutes(settings.AppRequestMinutes));
            // Start answers null when the hourly limit is used up, hence status 429.
            if (request is null)
            {
                return GraphEndpoints.Error(StatusCodes.Status429TooManyRequests, $"(#4) You can send {settings.AppRequestsPerHour} invitations an hour. Try again later.", 4);
            }
            log.AppRequestStarted(user.Id, recipient.Id);
            // The slash is trimmed because a relative path with a leading slash would replace the
            // base's own path: with base path /a/, "page" gives /a/page but "/page" gives /page.
            // Escaping keeps the id intact as a query value.
            return GraphEndpoints.Json(new JsonObject
            {
                ["request"] = request.Id,
                ["to"] = new JsonArray(recipient.Id),
                ["confirm_url"] = new Uri(addresses.PublicBase, $"{SocialStandInRoutes.AppRequestPage.TrimStart('/')}?{SocialStandInRoutes.AppRequestParameter}={Uri.EscapeDataString(request.Id)}").ToString(),
                ["expires_at"] = request.ExpiresAt.ToString("O"),
            });
        });

        app.MapGet(SocialStandInRoutes.GraphBase + "/apprequests/{id}", async (string id, HttpContext http, SocialUserStore users, IGrainFactory grains) =>
        {
            var user = await GraphEndpoints.SignedInAsync(http, users);
            if (user is null)
            {
                return GraphEndpoints.InvalidToken();
            }
            // An id that cannot be split or that names another user gives null without a grain
            // call, and so the same 404 as an unknown token.
            var request = ConfirmationId.Split(id) is { } parts && parts.UserId == user.Id
                ? await grains.GetGrain<IAppRequestsGrain>(user.Id).Find(parts.Token)
                : null;
            return request is null
                ? GraphEndpoints.Error(StatusCodes.Status404NotFound, "Unknown app request.", 803)
                : GraphEndpoints.Json(new JsonObject { ["request"] = request.Id, ["to"] = new JsonArray(request.RecipientId), ["state"] = request.StateName });
        });
    }
}
