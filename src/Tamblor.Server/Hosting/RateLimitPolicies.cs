/*
 * Holds the configured call limits and registers those for calls before sign-in with ASP.NET
 * Core's rate limiter. AddServerRateLimits turns three of the rules into named policies, and each
 * policy keeps an in-memory fixed-window count per client address. The rules for calls after
 * sign-in are looked up through For by kind of call. A policy limits only endpoints that name it,
 * so UseRateLimiter has to run after routing has chosen the endpoint.
 */
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Limits;

namespace Tamblor.Server.Hosting;

/// <summary>
/// Section "RateLimits": a fixed number of calls per window; beyond it 429. Calls before sign-in count per client
/// IP address here; calls after sign-in per account on all servers (<see cref="AccountCallLimits"/>), so players
/// behind one NAT do not share a bucket.
/// </summary>
internal sealed class RateLimitSettings
{
    public const string Section = "RateLimits";

    public RateLimitRule SignIn { get; set; } = new() { PermitLimit = 60, WindowSeconds = 60 };
    public RateLimitRule Registration { get; set; } = new() { PermitLimit = 10, WindowSeconds = 60 };
    public RateLimitRule Recovery { get; set; } = new() { PermitLimit = 5, WindowSeconds = 60 };

    /// <summary>Every call after sign-in, per account.</summary>
    public RateLimitRule Account { get; set; } = new() { PermitLimit = 600, WindowSeconds = 60 };

    /// <summary>Writes of the player's record, per account.</summary>
    public RateLimitRule PlayerDataWrites { get; set; } = new() { PermitLimit = 60, WindowSeconds = 60 };

    /// <summary>Requests to the tournament backend, per account.</summary>
    public RateLimitRule Tournament { get; set; } = new() { PermitLimit = 60, WindowSeconds = 60 };

    /// <summary>Payout orders, per account.</summary>
    public RateLimitRule Payouts { get; set; } = new() { PermitLimit = 5, WindowSeconds = 3600 };

    /// <summary>
    /// A kind without an arm of its own falls to Account, so a new AccountCall value gets the
    /// general limit until it is given an arm here.
    /// </summary>
    public RateLimitRule For(AccountCall call) => call switch
    {
        AccountCall.PlayerDataWrite => PlayerDataWrites,
        AccountCall.Tournament => Tournament,
        AccountCall.Payout => Payouts,
        _ => Account,
    };
}

internal sealed class RateLimitRule
{
    [Range(1, int.MaxValue)]
    public int PermitLimit { get; set; }

    [Range(1, 24 * 60 * 60)]
    public int WindowSeconds { get; set; }
}

internal static class RateLimitPolicies
{
    public const string SignIn = "sign-in";
    public const string Registration = "registration";
    public const string Recovery = "recovery";

    public static void AddServerRateLimits(this IServiceCollection services, RateLimitSettings settings)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.AddPolicy(SignIn, context => PerClient(context, SignIn, settings.SignIn));
            options.AddPolicy(Registration, context => PerClient(context, Registration, settings.Registration));
            options.AddPolicy(Recovery, context => PerClient(context, Recovery, settings.Recovery));
            options.OnRejected = async (rejected, cancellationToken) =>
            {
                var http = rejected.HttpContext;
                // Rounding up keeps a client from returning too early: 12.3 seconds left is
                // announced as 13. A lease that carries no waiting time is answered with 60.
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? (int)Math.Ceiling(retryAfter.TotalSeconds) : 60;
                // Headers have to be set before WriteAsync below starts the response body.
                http.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
                http.RequestServices.GetRequiredService<ClientFaultLog>().Write(http, "rate limit reached");
                await ApiError.WriteAsync(http, StatusCodes.Status429TooManyRequests, AccountErrors.TooManyRequests,
                    $"Too many attempts. Please wait {wait} seconds and try again.");
            };
        });
    }

    /// <summary>
    /// The policy name in the key keeps the counts of sign-in, registration and recovery apart for
    /// one address. A connection without a remote address leaves that part empty, so such calls
    /// share one count per policy.
    /// </summary>
    private static RateLimitPartition<string> PerClient(HttpContext context, string policy, RateLimitRule rule) =>
        FixedWindow($"{policy}:{context.Connection.RemoteIpAddress}", rule);

    /// <summary>
    /// The options are built when a key is first seen and then kept with its limiter. The limiter
    /// throws on a limit or window of zero or less, hence the floor of 1. QueueLimit 0 refuses a
    /// surplus call at once instead of holding it until the next window.
    /// </summary>
    private static RateLimitPartition<string> FixedWindow(string key, RateLimitRule rule) =>
        RateLimitPartition.GetFixedWindowLimiter(
            key,
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, rule.PermitLimit),
                Window = TimeSpan.FromSeconds(Math.Max(1, rule.WindowSeconds)),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
}
