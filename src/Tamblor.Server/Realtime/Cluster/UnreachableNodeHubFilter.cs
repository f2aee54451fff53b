using Microsoft.AspNetCore.SignalR;

namespace Tamblor.Server.Realtime.Cluster;

/// <summary>
/// A hub call whose grain lives on a server that has just died, past what <see cref="ClusterRetry"/> waits for, is
/// answered with a reason the player can act on instead of an unexpected error, and the log names the cause in one
/// line; the hub's own record of the refused call carries only this filter's frames, not the cluster's internals.
/// </summary>
internal sealed class UnreachableNodeHubFilter(ILogger<UnreachableNodeHubFilter> log) : IHubFilter
{
    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var pending = next(invocationContext);
        // Most calls are done by now; only one still running costs a wait here.
        return pending.IsCompletedSuccessfully ? pending : WatchAsync(pending, invocationContext.HubMethodName);
    }

    private async ValueTask<object?> WatchAsync(ValueTask<object?> pending, string method)
    {
        try
        {
            return await pending;
        }
        catch (Exception ex) when (ClusterFaults.IsUnreachable(ex))
        {
            var cause = ex.GetBaseException();
            log.NodeUnreachableForCall(method, cause.GetType().Name, cause.Message);
            throw new HubException("The service is briefly unavailable. Please try again in a moment.");
        }
    }
}
