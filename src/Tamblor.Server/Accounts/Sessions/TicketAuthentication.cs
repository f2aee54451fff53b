/*
 * Turns the ticket in the Authorization header into a signed-in user, and reads that user's claims
 * back for endpoints. HandleAuthenticateAsync looks the ticket up through SessionStore and puts
 * the account id, ticket hash and expiry into claims; PlayerClaims decodes them, so both sides
 * must keep the same formats. When a request is challenged, HandleChallengeAsync takes the earlier
 * result and picks the 401 message from it.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Sessions;

/// <summary>
/// Authenticates "Authorization: Bearer {session ticket}" against the stored ticket hashes. Every endpoint after
/// sign-in requires it; a missing, unknown, revoked or expired ticket is answered 401 with a JSON message.
/// </summary>
internal sealed class TicketAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    SessionStore sessions) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Ticket";
    public const string TicketHashClaim = "tamblor:ticket-hash";
    public const string TicketExpiresClaim = "tamblor:ticket-expires";
    /// <summary>
    /// Serves as the signal between the two handler methods: the challenge compares the failure
    /// message with this text to tell an expired ticket from the rest.
    /// </summary>
    private const string ExpiredFailure = "expired";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string? header = Request.Headers.Authorization;
        var prefix = AccountRoutes.TicketScheme + " ";
        if (header is null || !header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            // NoResult means that no ticket was offered in this scheme, while Fail means that one
            // was offered and refused.
            return AuthenticateResult.NoResult();
        }
        // A header with nothing after the scheme gives an empty ticket, which FindAsync answers
        // with null, so it fails as unknown.
        var ticket = header[prefix.Length..].Trim();
        var session = await sessions.FindAsync(ticket);
        if (session is null)
        {
            return AuthenticateResult.Fail("unknown");
        }
        if (session.Expired)
        {
            return AuthenticateResult.Fail(ExpiredFailure);
        }
        // Claims hold text, so the hash goes in as Base64 and the expiry as UTC ticks. The scheme
        // name given as authentication type is what makes the identity count as authenticated.
        var identity = new ClaimsIdentity(
            [
                new Claim(ClaimTypes.NameIdentifier, session.AccountId),
                new Claim(TicketHashClaim, Convert.ToBase64String(session.TicketHash)),
                new Claim(TicketExpiresClaim, session.ExpiresAt.Ticks.ToString(CultureInfo.InvariantCulture)),
            ],
            SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // Reuses the result already worked out for this request, so the ticket is not looked up
        // twice.
        var result = await HandleAuthenticateOnceSafeAsync();
        Response.Headers.WWWAuthenticate = AccountRoutes.TicketScheme;
        if (result.Failure?.Message == ExpiredFailure)
        {
            await ApiError.WriteAsync(Context, StatusCodes.Status401Unauthorized, AccountErrors.TicketExpired, "Your session has expired. Please sign in again.");
        }
        else
        {
            // A missing ticket and an unknown or revoked one get the same answer here.
            await ApiError.WriteAsync(Context, StatusCodes.Status401Unauthorized, AccountErrors.NotSignedIn, "Sign in first: this call needs a valid session ticket.");
        }
    }
}

/// <summary>
/// Reads the claims that TicketAuthentication writes. A missing claim throws, so these methods
/// belong behind an endpoint that requires authorization.
/// </summary>
internal static class PlayerClaims
{
    public static string AccountId(this ClaimsPrincipal user) =>
        user.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("The request is not signed in.");

    public static byte[] TicketHash(this ClaimsPrincipal user) =>
        Convert.FromBase64String(user.FindFirstValue(TicketAuthentication.TicketHashClaim) ?? throw new InvalidOperationException("The request is not signed in."));

    /// <summary>When the request's ticket expires (UTC).</summary>
    public static DateTime TicketExpiresAt(this ClaimsPrincipal user) =>
        new(long.Parse(user.FindFirstValue(TicketAuthentication.TicketExpiresClaim) ?? throw new InvalidOperationException("The request is not signed in."), CultureInfo.InvariantCulture), DateTimeKind.Utc);
}
