/*
 * Pins both edges of the status range that counts as connected: 200 and 298 pass, while 199 and
 * 299 fail.
 */
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Shell;

public sealed class ConnectivityProbeTests
{
    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(298, true)]
    [InlineData(299, false)]
    [InlineData(301, false)]
    [InlineData(503, false)]
    public void Statuses_200_to_298_count_as_connected(int status, bool connected) =>
        Assert.Equal(connected, InternetConnectivity.CountsAsConnected(status));
}
