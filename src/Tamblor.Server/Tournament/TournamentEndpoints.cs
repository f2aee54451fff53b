/*
 * Maps the tournament and payout HTTP routes to TournamentService and PayoutService. The four POST
 * routes share WithFormAsync, which checks and reads the form, compares its account field with the
 * signed-in account and only then calls the route's delegate. The payout GET makes the same
 * comparison on its query, while the leaderboard GET names no account. Services receive the
 * account id from the ticket, not the text the client sent. Each route requires authorization and
 * is limited per account.
 */
using Microsoft.AspNetCore.Http.Features;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Tournament;
using Tamblor.Server.Accounts;
using Tamblor.Server.Accounts.Limits;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Tournament;

/// <summary>
/// The tournament backend's six requests. Every one needs the session ticket, and the account its id field names
/// must be the ticket's: knowing another player's id is not enough to claim his reward or his coins.
/// </summary>
internal static class TournamentEndpoints
{
    private const string Text = "text/plain; charset=utf-8";

    public static void MapTournament(this IEndpointRouteBuilder app)
    {
        // Entering names its account in EnterAccountField, while the other three forms use
        // AccountField. Name and picture are passed on unchecked here, because EnterAsync applies
        // their limits and answers with a refusal text.
        app.MapPost(TournamentRoutes.Enter, async (HttpContext http, TournamentService tournaments, DataLimits limits) =>
            await WithFormAsync(http, limits, TournamentRoutes.EnterAccountField, form => tournaments.EnterAsync(
                http.User.AccountId(), form[TournamentRoutes.EnterNameField].ToString(), form[TournamentRoutes.EnterPictureField].ToString())))
            .RequireAuthorization().LimitedPerAccount(AccountCall.Tournament);

        app.MapPost(TournamentRoutes.Reward, async (HttpContext http, TournamentService tournaments, DataLimits limits) =>
            await WithFormAsync(http, limits, TournamentRoutes.AccountField, _ => tournaments.CheckRewardAsync(http.User.AccountId())))
            .RequireAuthorization().LimitedPerAccount(AccountCall.Tournament);

        app.MapPost(TournamentRoutes.PayoutTimeGet, async (HttpContext http, PayoutService payouts, DataLimits limits) =>
            await WithFormAsync(http, limits, TournamentRoutes.AccountField, _ => payouts.ReadTimeAsync(http.User.AccountId())))
            .RequireAuthorization().LimitedPerAccount(AccountCall.Tournament);

        app.MapPost(TournamentRoutes.PayoutTimeSet, async (HttpContext http, PayoutService payouts, DataLimits limits) =>
            await WithFormAsync(http, limits, TournamentRoutes.AccountField, form => payouts.StoreTimeAsync(
                http.User.AccountId(), form[TournamentRoutes.TimeField].ToString())))
            .RequireAuthorization().LimitedPerAccount(AccountCall.Tournament);

        // A GET that places an order, so the account check has to come before OrderAsync. It is
        // counted under AccountCall.Payout, apart from the other routes' AccountCall.Tournament.
        app.MapGet(TournamentRoutes.Payout, async (HttpContext http, PayoutService payouts) =>
        {
            var query = http.Request.Query;
            if (!OwnAccount(http, query[TournamentRoutes.PayoutAccountKey].ToString()))
            {
                return NotOwnAccount(TournamentRoutes.PayoutAccountKey);
            }
            var reply = await payouts.OrderAsync(http.User.AccountId(), query[TournamentRoutes.AmountKey].ToString(), query[TournamentRoutes.PhoneKey].ToString());
            // A cached reply would answer a repeated request without it reaching OrderAsync.
            http.Response.Headers.CacheControl = "no-store";
            return Results.Text(reply, "application/json; charset=utf-8");
        }).RequireAuthorization().LimitedPerAccount(AccountCall.Payout);

        app.MapGet(TournamentRoutes.Leaderboard, async (TournamentService tournaments) =>
            Results.Text(await tournaments.LeaderboardJsonAsync(), "application/json; charset=utf-8"))
            .RequireAuthorization().LimitedPerAccount(AccountCall.Tournament);
    }

    /// <summary>
    /// Turns a form request into a plain-text reply through serve, which runs only when each check
    /// before it has passed. Failures give 415 for another content type, 400 for an unreadable form
    /// and a forbidden reply for a foreign account.
    /// </summary>
    private static async Task<IResult> WithFormAsync(HttpContext http, DataLimits limits, string accountField, Func<IFormCollection, Task<string>> serve)
    {
        var request = http.Request;
        if (!request.HasFormContentType)
        {
            return ApiError.Write(StatusCodes.Status415UnsupportedMediaType, AccountErrors.InvalidRequest,
                "The request body must be a form, sent with Content-Type: application/x-www-form-urlencoded.");
        }
        // The cap must be set before the body is read: once reading has begun the feature is
        // read-only and setting it would throw. A host without the feature yields null, and the
        // step is skipped.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limits.MaxRequestBodyBytes;
        }
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(http.RequestAborted);
        }
        catch (Exception ex) when (ex is InvalidDataException or BadHttpRequestException)
        {
            // Malformed or oversized bodies end up here as the client's fault. A cancellation
            // through RequestAborted is not caught and leaves the method.
            http.RequestServices.GetRequiredService<ClientFaultLog>().Write(http, "unreadable tournament form");
            return ApiError.BadRequest(AccountErrors.InvalidRequest, "The form could not be read.");
        }
        if (!OwnAccount(http, form[accountField].ToString()))
        {
            return NotOwnAccount(accountField);
        }
        return Results.Text(await serve(form), Text);
    }

    /// <summary>
    /// Ordinal comparison makes ids differing only in case unequal. A field sent twice is joined
    /// with a comma, as in "A,A", and so does not match "A" either.
    /// </summary>
    private static bool OwnAccount(HttpContext http, string accountId) =>
        string.Equals(accountId, http.User.AccountId(), StringComparison.Ordinal);

    private static IResult NotOwnAccount(string field) =>
        ApiError.Forbidden($"\"{field}\" must be the signed-in player's account id.");
}
