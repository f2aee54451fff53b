using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Tamblor.Protocol.Accounts;

namespace Tamblor.Server.Hosting;

/// <summary>Section "RateLimits": per client IP address, a fixed number of calls per window; beyond it 429.</summary>
internal sealed class RateLimitSettings
{
    public const string Section = "RateLimits";

    public RateLimitRule SignIn { get; set; } = new() { PermitLimit = 60, WindowSeconds = 60 };
    public RateLimitRule Registration { get; set; } = new() { PermitLimit = 10, WindowSeconds = 60 };
    public RateLimitRule Recovery { get; set; } = new() { PermitLimit = 5, WindowSeconds = 60 };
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
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? (int)Math.Ceiling(retryAfter.TotalSeconds) : 60;
                http.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
                http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(RateLimitPolicies))
                    .RateLimited(http.Request.Path.Value ?? "", http.Connection.RemoteIpAddress);
                await ApiError.WriteAsync(http, StatusCodes.Status429TooManyRequests, AccountErrors.TooManyRequests,
                    $"Too many attempts. Please wait {wait} seconds and try again.");
            };
        });
    }

    private static RateLimitPartition<string> PerClient(HttpContext context, string policy, RateLimitRule rule) =>
        RateLimitPartition.GetFixedWindowLimiter(
            $"{policy}:{context.Connection.RemoteIpAddress}",
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, rule.PermitLimit),
                Window = TimeSpan.FromSeconds(Math.Max(1, rule.WindowSeconds)),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
}
