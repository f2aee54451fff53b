/*
 * Checks how desktop windows on one machine agree on a local server: which window runs it, how a
 * later one finds it, and what happens when something else answers on the expected port. Each test
 * picks a free port and temporary data folders, lets EmbeddedServer choose and start, then
 * compares IsRunningHere and Address. Windows given the same data folder are expected to share a
 * server, while one with a different folder counts as a stranger.
 */
using System.Net;
using System.Net.Sockets;
using Tamblor.Desktop;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Server;

namespace Tamblor.EndToEnd.Tests.Desktop;

public sealed class EmbeddedServerTests
{
    /// <summary>
    /// The sink does nothing, so the servers' log lines are dropped.
    /// </summary>
    private static readonly Logger Log = new("embedded-test", (_, _) => { });

    [Fact]
    public async Task Two_windows_started_together_share_one_server_and_see_each_others_players()
    {
        var address = $"http://127.0.0.1:{FreePort()}";
        var data = Directory.CreateTempSubdirectory("tamblor-e2e-embedded-").FullName;
        try
        {
            await using var first = EmbeddedServer.Choose(null, _ => null, Log, address, data);
            await using var second = EmbeddedServer.Choose(null, _ => null, Log, address, data);
            // Task.Run puts both starts on the thread pool so that they overlap and compete for
            // the same address.
            await Task.WhenAll(Task.Run(() => first.EnsureRunningAsync()), Task.Run(() => second.EnsureRunningAsync()));
            // Exclusive or is true for one server only: it fails when both windows run one and
            // also when neither does.
            Assert.True(first.IsRunningHere ^ second.IsRunningHere, "exactly one window runs the server");
            Assert.True(File.Exists(Path.Combine(data, "tamblor.db")) || Directory.EnumerateFiles(data, "*.db").Any(), "the server keeps its SQLite file in the data folder");

            using var one = GameClient.Start(first.Address);
            one.SignInAsGuest();
            using var two = GameClient.Start(second.Address);
            two.SignInAsGuest();
            Assert.NotEqual(one.PlayFabId, two.PlayFabId);
            // Builds a seat in the second client for the first client's account id. Its record can
            // load only if both clients talk to the same server.
            var seat = two.Run(() => new PlayerObject("opponent", one.PlayFabId, null, isInRoom: true));
            two.Run(() => SeatRecords.Load(seat));
            two.WaitUntil(() => seat.data?.IsLoaded == true, "the first player's record from the shared server");
            Assert.Equal(one.Record.GetPlayerName(), two.Run(() => seat.data!.GetPlayerName()));
        }
        finally
        {
            // The servers and clients are scoped to the try block, so they are disposed before
            // this runs and no longer hold files in the folder.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task Another_users_server_on_the_port_gets_nothing_and_the_own_server_starts_on_a_free_port()
    {
        var address = $"http://127.0.0.1:{FreePort()}";
        var mine = Directory.CreateTempSubdirectory("tamblor-e2e-mine-").FullName;
        var theirs = Directory.CreateTempSubdirectory("tamblor-e2e-theirs-").FullName;
        try
        {
            // Another local user's server, with a data folder (and so an identity key) of its own, took the port first.
            await using var stranger = await TamblorServer.StartAsync(new ServerOptions { Urls = [address], DataFolder = theirs, UseSettingsFile = false, UseEnvironment = false });
            await using var first = EmbeddedServer.Choose(null, _ => null, Log, address, mine);
            // The first window must be fully running before the second is started, because the
            // second is expected to find the address the first one noted.
            await first.EnsureRunningAsync();
            await using var second = EmbeddedServer.Choose(null, _ => null, Log, address, mine);
            await second.EnsureRunningAsync();

            Assert.True(first.IsRunningHere);
            Assert.NotEqual(new Uri(address).Port, first.Address.Port);
            Assert.False(second.IsRunningHere, "the second window finds the first one's server where it noted it");
            Assert.Equal(first.Address, second.Address);
            using var player = GameClient.Start(second.Address);
            player.SignInAsGuest();
            // Zero accounts in the stranger's database shows that the guest sign-in went to the
            // user's own server.
            Assert.Equal(0, await AccountsInAsync(theirs));
        }
        finally
        {
            Directory.Delete(mine, recursive: true);
            Directory.Delete(theirs, recursive: true);
        }
    }

    [Fact]
    public async Task A_relay_in_front_of_the_own_server_cannot_pass_on_its_proof()
    {
        var data = Directory.CreateTempSubdirectory("tamblor-e2e-relayed-").FullName;
        try
        {
            await using var own = EmbeddedServer.Choose(null, _ => null, Log, $"http://127.0.0.1:{FreePort()}", data);
            await own.EnsureRunningAsync();
            // Without the noted address, the next window cannot go straight to the running server
            // and has to try the address it was given, which is the relay's.
            File.Delete(Path.Combine(data, EmbeddedServer.AddressFile));
            using var relay = TcpRelay.Start(own.Address.Port);
            var relayed = $"http://127.0.0.1:{relay.Port}";

            await using var fooled = EmbeddedServer.Choose(null, _ => null, Log, relayed, data);
            await fooled.EnsureRunningAsync();

            // Guards the two checks below, which would also hold if the relay had never been
            // contacted.
            Assert.True(relay.Connections > 0, "the relay was asked");
            Assert.True(fooled.IsRunningHere, "a server was started instead of trusting the relay");
            Assert.NotEqual(relay.Port, fooled.Address.Port);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<long> AccountsInAsync(string dataFolder)
    {
        // Read-only mode fails on a missing file instead of creating an empty one, and with
        // pooling off the file handle closes on dispose, so the folder can be deleted afterwards.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dataFolder, "tamblor.db")};Mode=ReadOnly;Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM accounts";
        return (long)(await command.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port, which can be read only after Start.
    /// The listener is disposed on return, so the caller can bind the port itself.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
