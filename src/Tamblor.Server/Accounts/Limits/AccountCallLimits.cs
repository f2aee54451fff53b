using System.Globalization;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Limits;

/// <summary>
/// Counts every call after sign-in against the account's limits (all its clients on all servers together) and
/// answers 429 with the time to wait beyond them; players behind one NAT do not share these.
/// </summary>
internal sealed class AccountCallLimits(RequestDelegate next, AccountCallLimiter limiter, ClientFaultLog faults)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.User.Identity?.IsAuthenticated == true)
        {
            var account = context.User.AccountId();
            var wait = await limiter.TakeAsync(account, AccountCall.Any);
            if (wait == TimeSpan.Zero && context.GetEndpoint()?.Metadata.GetMetadata<AccountCallLimit>() is { } limit)
            {
                wait = await limiter.TakeAsync(account, limit.Call);
            }
            if (wait > TimeSpan.Zero)
            {
                var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                faults.Write(context, "account rate limit reached");
                await ApiError.WriteAsync(context, StatusCodes.Status429TooManyRequests, AccountErrors.TooManyRequests,
                    string.Create(CultureInfo.InvariantCulture, $"Too many requests from this account. Please wait {seconds} seconds and try again."));
                return;
            }
        }
        await next(context);
    }
}

internal static class AccountCallLimitEndpoints
{
    /// <summary>The endpoint's calls count against this limit of the account too.</summary>
    public static RouteHandlerBuilder LimitedPerAccount(this RouteHandlerBuilder builder, AccountCall call) =>
        builder.WithMetadata(new AccountCallLimit(call));
}
