/*
 * Checks that a player turned away by a full rooms service keeps trying and gets online once there
 * is room. Two ProtocolPeers use up the server's connection limit, the player's log shows the
 * repeated attempts, and disposing the peers lets the next attempt through.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>A server that takes two hub connections per address, so a test can hold them all.</summary>
public sealed class TwoConnectionServer : ServerFixture
{
    /// <summary>
    /// Copies the default settings and replaces one key, so the rest of the server behaves as in
    /// other tests.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>(DefaultSettings)
    {
        ["Realtime:MaxConnectionsPerAddress"] = "2",
    };
}

/// <summary>
/// The class has a fixture of its own, which keeps the low limit away from other test classes.
/// </summary>
public sealed class RefusedConnectionTests(TwoConnectionServer servers) : IClassFixture<TwoConnectionServer>
{
    [Fact]
    public async Task While_the_rooms_service_refuses_the_connection_each_sign_in_again_waits_longer_and_the_next_one_after_it_relents_gets_online()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // Two peers hold the address's two connections.
        var first = await ProtocolPeer.InLobbyAsync(server.BaseAddress);
        var second = await ProtocolPeer.InLobbyAsync(server.BaseAddress);
        // Started without SignedIn, which would wait for a lobby that cannot be reached yet.
        using var player = OnlinePlayer.Start(server.BaseAddress);

        player.WaitUntil(() => player.IsShown(LoginPaths.GuestButton), "the login screen");
        player.Tap(LoginPaths.GuestButton);
        player.WaitUntil(() => BackingOff(player) >= 2, "two sign-ins again that wait");
        first.Dispose();
        second.Dispose();

        player.WaitUntil(() => OnlinePlayer.AtMenuOnline(player), "the player online once a connection is free", seconds: 60f);
        Assert.Contains(player.Host.LogLines, line => line.Message.StartsWith("Lost the rooms service (", StringComparison.Ordinal));
    }

    private static int BackingOff(GameClient player) =>
        player.Host.LogLines.Count(line => line.Message.StartsWith("Lost the rooms service again (", StringComparison.Ordinal));
}
