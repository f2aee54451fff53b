using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Realtime.Cluster;

/// <summary>
/// A request whose grain lives on a server that has just died waits for the cluster to notice and place the grain
/// anew, a few seconds at most. Until then the caller is told to try again shortly (503 with Retry-After), and the
/// log gets one line instead of an error with a stack trace: the failure is the cluster's, not the request's.
/// </summary>
internal sealed class UnreachableNodeAnswers(RequestDelegate next, ILogger<UnreachableNodeAnswers> log)
{
    private const int RetryAfterSeconds = 2;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception ex) when ((ClusterFaults.IsUnreachable(ex) || IsCancelledByCluster(ex, context)) && !context.Response.HasStarted)
        {
            // The outer message of a rejection quotes the inner exception with its stack; the innermost one says it plainly.
            var cause = ex.GetBaseException();
            log.NodeUnreachableForRequest(cause.GetType().Name, cause.Message);
            context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await ApiError.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, AccountErrors.ServiceUnavailable,
                "The service is briefly unavailable. Please try again in a moment.");
        }
    }

    // Orleans cancels the directory look-ups under way while it moves a dead server's share of the directory. A
    // cancel the caller asked for by going away is not the cluster's.
    private static bool IsCancelledByCluster(Exception ex, HttpContext context) =>
        ex is OperationCanceledException && !context.RequestAborted.IsCancellationRequested;
}
