using Npgsql;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Storage;

/// <summary>
/// A request that meets a PostgreSQL that cannot take it just now (out of connections, restarting, unreachable) is
/// told to try again shortly (503 with Retry-After), with one plain line in the log: the failure is the
/// database's, not the request's, and passes once the database is back.
/// </summary>
internal sealed class StoreUnavailableAnswers(RequestDelegate next, ILogger<StoreUnavailableAnswers> log)
{
    private const int RetryAfterSeconds = 2;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception ex) when (TransientStoreFault(ex) is { } fault && !context.Response.HasStarted)
        {
            log.StoreUnavailableForRequest(fault.GetType().Name, (fault as PostgresException)?.SqlState ?? "-", fault.Message);
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiError.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, AccountErrors.ServiceUnavailable,
                "The service is briefly unavailable. Please try again in a moment.");
        }
    }

    // Npgsql marks what may pass by itself (no connection to be had, the server shutting down or starting, a lost
    // socket); a constraint or a syntax error is not, and stays the server's own fault.
    private static NpgsqlException? TransientStoreFault(Exception ex)
    {
        for (var inner = ex; inner is not null; inner = inner.InnerException)
        {
            if (inner is NpgsqlException { IsTransient: true } fault)
            {
                return fault;
            }
        }
        return null;
    }
}
