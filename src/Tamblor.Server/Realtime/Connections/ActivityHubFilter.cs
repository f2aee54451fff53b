using Microsoft.AspNetCore.SignalR;

namespace Tamblor.Server.Realtime.Connections;

/// <summary>Every hub invocation counts as a sign of life for the connection's keep-alive.</summary>
internal sealed class ActivityHubFilter : IHubFilter
{
    public ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        ConnectionActivity.Of(invocationContext.Context)?.Heard();
        return next(invocationContext);
    }
}
