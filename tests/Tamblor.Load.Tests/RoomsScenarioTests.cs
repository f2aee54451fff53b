/*
 * Runs the rooms scenario on a single server with each kind of client, and expects that every
 * event sent reaches the other three players in the room, in order.
 */
namespace Tamblor.Load.Tests;

public sealed class RoomsScenarioTests(OpenLimits open) : IClassFixture<OpenLimits>
{
    [Theory]
    [InlineData("lean")]
    [InlineData("signalr")]
    public async Task Every_event_reaches_the_three_others_in_order_whichever_client_speaks(string clientName)
    {
        var client = Enum.Parse<RoomsClientKind>(clientName, ignoreCase: true);
        var server = await open.ServerAsync(StoreKind.Sqlite);

        var report = await new RoomsScenario(new RoomsOptions([server.BaseAddress], Rooms: 2, Rate: 20, Seconds: 2, WarmupSeconds: 1, Flooders: 0, client)).RunAsync(CancellationToken.None);

        Assert.Equal((0L, 0L, 0L, 0L), (report.Errors, report.Refused, report.Lost, report.OutOfOrder));
        Assert.Equal(3 * report.EventsSent, report.EventsReceived);
        // Two rooms at 20 events a second for 2 seconds give the floor of 80; the ceiling is 128,
        // from 3 seconds plus 8.
        Assert.InRange(report.EventsSent, 2 * 20 * 2, 2 * 20 * 3 + 8);
        Assert.True(report.Latency.Count > 0);
    }
}
