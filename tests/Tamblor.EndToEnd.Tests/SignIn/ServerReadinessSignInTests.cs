/*
 * Checks what a sign-in does while the game is still waiting for its server. The test owns the
 * readiness task and hands it to the game through ServerReadiness.Current as the client starts.
 * Both tests reach the login screen and tap a sign-in with that task pending, check the busy
 * state, and only then complete it, once with a result and once with an exception. Completing it
 * any earlier would leave no waiting state to observe.
 */
using System.Net;
using System.Net.Sockets;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Screens.Kit;
using Tamblor.Server;

namespace Tamblor.EndToEnd.Tests.SignIn;

/// <summary>The login screen shows while the server is still starting; a sign-in tapped meanwhile waits for it.</summary>
public sealed class ServerReadinessSignInTests
{
    private const string EmailProgress = LoginPaths.SignIn + "/" + ButtonBusy.ProgressName;

    [Fact]
    public async Task A_guest_tap_before_the_server_is_ready_waits_for_it_and_then_signs_in()
    {
        // Chosen once up front, because the server, the first request and the game must all use
        // the same address.
        var address = new Uri($"http://127.0.0.1:{FreePort()}/");
        // Asynchronous continuations keep the game's waiting code from running inside the test's
        // own SetResult call.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var data = Directory.CreateTempSubdirectory("tamblor-e2e-late-server-").FullName;
        // The server and client are declared inside the try, so both are disposed before the
        // finally block deletes the data folder.
        try
        {
            // The server is started first, but the game learns only later that it is ready: a start that takes long
            // on a busy machine cannot outlast the game's wait for it, and its slow first request is not the game's
            // connectivity probe.
            await using var server = await TamblorServer.StartAsync(new ServerOptions
            {
                Urls = [address.GetLeftPart(UriPartial.Authority)],
                DataFolder = data,
                UseSettingsFile = false,
                UseEnvironment = false,
                Settings = ServerFixture.DefaultSettings,
            });
            using (var http = new HttpClient { BaseAddress = address })
            using (var first = await http.GetAsync("/connectivity"))
            {
                first.EnsureSuccessStatusCode();
            }

            using var client = GameClient.Start(address, prepare: _ => ServerReadiness.Current = ready.Task);
            client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen before the server is ready");
            client.Tap(LoginPaths.GuestButton);
            // Lets the game run on with the task still pending, so a sign-in that gave up early or
            // went ahead would show in the checks below.
            client.Host.Advance(1f);
            Assert.True(client.IsShown(LoginPaths.Splash), "the loading indicator shows while the server starts");
            Assert.False(client.IsShown(LoginPaths.ConnectionLost));
            // No login type is stored until the sign-in succeeds; after SetResult the same key
            // holds "Guest".
            Assert.False(client.HasPreference(LoggedTypes.Key));

            ready.SetResult();

            client.WaitForMenu(r => r.GetPlayerName().StartsWith("Guest", StringComparison.Ordinal), "the new guest's menu");
            Assert.Equal("Guest", client.Preference(LoggedTypes.Key));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("guest")]
    [InlineData("e-mail")]
    public void A_server_that_fails_to_start_ends_the_waiting_sign_in_with_the_connection_lost_dialog(string flow)
    {
        // No server is started in this test, so the faulted task is what ends the wait.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var client = GameClient.Start(new Uri($"http://127.0.0.1:{FreePort()}/"), prepare: _ => ServerReadiness.Current = ready.Task);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen before the server is ready");
        if (flow == "guest")
        {
            client.Tap(LoginPaths.GuestButton);
            Assert.True(client.IsShown(LoginPaths.Splash), "the loading indicator shows while the server starts");
        }
        else
        {
            client.Tap(LoginPaths.EmailButton);
            client.TypeInto(LoginPaths.LoginEmail, "late@example.com");
            client.TypeInto(LoginPaths.LoginPassword, "secret1");
            client.Tap(LoginPaths.SignIn);
            Assert.True(client.IsShown(EmailProgress), "the sign-in button shows its progress ring while the server starts");
            Assert.False(client.IsShown(LoginPaths.SignIn + "/" + ButtonBusy.LabelName));
        }

        // Set only after the busy state was checked, since the failure replaces it with the
        // dialog.
        ready.SetException(new IOException("the port is taken by something that is not a Tamblor server"));

        client.WaitUntil(() => client.IsShown(LoginPaths.ConnectionLost), "the connection-lost dialog");
        Assert.False(client.IsShown(EmailProgress));
        Assert.False(client.HasPreference(LoggedTypes.Key));
        Assert.Contains(client.Host.LogLines, l => l.Message.Contains("did not become ready", StringComparison.Ordinal));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is disposed on return, which
        // frees the port for the caller to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
