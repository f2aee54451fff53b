/*
 * Sends one guest's calls to two servers in turn and counts the answers, to show that the account
 * limit is shared by the cluster.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Hosting;

public sealed class AccountLimitClusterTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    [ClusterFact]
    public async Task An_accounts_calls_count_on_all_servers_together()
    {
        var player = await cluster.First.GuestAsync();
        var allowed = 0;
        var refused = 0;
        // 640 calls, half on each server: each server alone stays under the default of 600 a minute.
        for (var i = 0; i < 320; i++)
        {
            foreach (var server in new[] { cluster.First, cluster.Second })
            {
                using var me = await server.GetAsync(AccountRoutes.Me, player.SessionTicket);
                allowed += me.StatusCode == HttpStatusCode.OK ? 1 : 0;
                refused += me.StatusCode == HttpStatusCode.TooManyRequests ? 1 : 0;
            }
        }

        // With separate counts each server would see 320 calls and allow them all, giving 640
        // here. The lower bound rules out a run where everything is refused.
        Assert.InRange(allowed, 1, 600);
        // The sum leaves no room for a third kind of answer, such as a server error.
        Assert.Equal(640, allowed + refused);
    }
}
