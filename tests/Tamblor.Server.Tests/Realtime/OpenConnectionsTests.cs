/*
 * Checks that the list of open connections goes on dropping connections once a shutdown has begun.
 * The test drives OpenConnections directly with a stub caller context whose Abort only sets a
 * flag, so neither a server nor a socket takes part.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Tests.Realtime;

public sealed class OpenConnectionsTests
{
    [Fact]
    public void Dropping_every_connection_at_shutdown_also_drops_the_ones_that_open_afterwards()
    {
        var open = new OpenConnections(TimeProvider.System, NullLogger<OpenConnections>.Instance);
        var before = new CallerContext("before");
        var after = new CallerContext("after");
        open.Add(before, "early", DateTime.UtcNow.AddHours(1));

        open.AbortAll();
        // AbortAll has already run, so it cannot have reached this connection: its flag turns true
        // only if the list remembers the shutdown and aborts a newcomer.
        open.Add(after, "late", DateTime.UtcNow.AddHours(1));

        Assert.Equal((true, true), (before.Aborted, after.Aborted));
        open.Remove(before.ConnectionId);
        open.Remove(after.ConnectionId);
    }

    /// <summary>The part of a SignalR connection the list of open connections sees: its id and its abort.</summary>
    private sealed class CallerContext(string connectionId) : HubCallerContext
    {
        public bool Aborted { get; private set; }

        public override string ConnectionId { get; } = connectionId;

        public override string? UserIdentifier => null;

        public override ClaimsPrincipal? User => null;

        public override IDictionary<object, object?> Items { get; } = new Dictionary<object, object?>();

        public override IFeatureCollection Features { get; } = new FeatureCollection();

        public override CancellationToken ConnectionAborted => CancellationToken.None;

        /// <summary>
        /// Ends nothing real; the flag is what the test reads to learn that the list called it.
        /// </summary>
        public override void Abort() => Aborted = true;
    }
}
