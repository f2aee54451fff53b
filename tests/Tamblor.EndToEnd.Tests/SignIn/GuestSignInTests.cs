/*
 * Checks guest sign-in from the first tap to the stored account, then a restart and two ways of
 * losing the connection. The first test compares the client's record with what the server returns
 * for the same installation ID. The restart test copies the first client's folder and starts a
 * second client on it, because the remembered sign-in lives in those files. The failure tests
 * differ in where they break: in one nothing listens at the server's address, in the other the
 * connectivity probe connects but gets no reply.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;

namespace Tamblor.EndToEnd.Tests.SignIn;

[Collection(ServerCollection.Name)]
public sealed class GuestSignInTests(ServerFixture servers)
{
    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task A_new_guest_gets_the_initial_record_a_guest_name_and_5000_coins(StoreKind store)
    {
        var server = await servers.ServerAsync(store);
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        Assert.False(client.IsShown(LoginPaths.Splash));
        Assert.Equal("5000", client.Label(LoginPaths.GuestCoins));
        Assert.Equal("20000", client.Label(LoginPaths.FacebookCoins));

        client.SignInAsGuest();

        var record = client.Record;
        Assert.Equal(5000, record.GetCoins());
        Assert.Equal("0", record.GetAvatarIndex());
        // The name is "Guest" and six digits from 0 to 8, so Guest012345 matches and Guest901234
        // does not.
        Assert.Matches("^Guest[0-8]{6}$", record.GetPlayerName());
        Assert.Equal(0, record.GetPlayedGamesCount());
        Assert.Equal("", record.GetChats());
        Assert.Equal("Guest", client.Preference(LoggedTypes.Key));
        var installation = client.Preference(LoggedTypes.InstallationIdKey);
        // "D" is the hyphenated form without braces, and no other GUID format is accepted.
        Assert.True(Guid.TryParseExact(installation, "D", out _), installation);

        using var api = new AccountApi(server.BaseAddress);
        var login = await api.LoginWithCustomIdAsync(installation);
        Assert.Equal(client.PlayFabId, login.AccountId);
        var stored = await api.DataAsync(login.SessionTicket, login.AccountId);
        Assert.Equal("5000", stored[MyPlayerData.CoinsKey]);
        Assert.Equal("Guest", stored[LoggedTypes.Key]);
        Assert.Equal("1", stored[MyPlayerData.TitleFirstLoginKey]);
        // The value is a tick count checked against the local clock, and it must be no more than
        // five minutes old.
        Assert.True(long.Parse(stored[MyPlayerData.FortuneWheelLastFreeKey], System.Globalization.CultureInfo.InvariantCulture) > DateTime.Now.AddMinutes(-5).Ticks);
        // The server's display name is the account ID, whereas the guest name is kept in the
        // player record.
        Assert.Equal(login.AccountId, (await api.MeAsync(login.SessionTicket)).DisplayName);

        // The menu groups thousands with a space, unlike the plain "5000" on the login screen, and
        // the label may fill in after the menu opens.
        client.WaitUntil(() => client.Label(LoginPaths.MenuCoins) == "5 000", "the menu's coin label");
        Assert.Equal(record.GetPlayerName(), client.Label(LoginPaths.MenuName));
    }

    [Fact]
    public async Task The_next_start_signs_in_again_with_the_same_installation_id_and_account()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        string folder;
        string accountId;
        string installation;
        using (var first = GameClient.Start(server.BaseAddress))
        {
            first.SignInAsGuest();
            accountId = first.PlayFabId;
            installation = first.Preference(LoggedTypes.InstallationIdKey);
            folder = Directory.CreateTempSubdirectory("tamblor-e2e-restart-").FullName;
            // Copied while the first client is still open, so the second start does not depend on
            // that client's folder outliving it.
            CopyFolder(first.Folder, folder);
        }
        try
        {
            using var second = GameClient.Start(server.BaseAddress, folder);
            // The splash in place of the login screen shows that the client found the remembered
            // guest and signed in without a tap.
            second.WaitUntil(() => second.IsShown(LoginPaths.Splash), "the splash of the automatic sign-in");
            Assert.False(second.IsShown(LoginPaths.LoginScreen));
            second.WaitForMenu();
            Assert.Equal(accountId, second.PlayFabId);
            Assert.Equal(installation, second.Preference(LoggedTypes.InstallationIdKey));
            Assert.Equal(5000, second.Record.GetCoins());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Losing_the_server_at_sign_in_shows_the_connection_lost_dialog()
    {
        // FreePort has already closed its listener, so a connection to this port is refused at
        // once instead of timing out.
        var closed = new Uri("http://127.0.0.1:" + FreePort() + "/");
        using var client = GameClient.Start(closed);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.GuestButton);
        client.WaitUntil(() => client.IsShown(LoginPaths.ConnectionLost), "the connection-lost dialog");
        Assert.Equal(PlayFabManager.StartScene, client.ActiveScene);
        // A failed sign-in must not be remembered, or the next start would try to sign in by
        // itself.
        Assert.False(client.HasPreference(LoggedTypes.Key));
        // Nothing else in this async method is awaited, and this line avoids the compiler's
        // warning about that.
        await Task.CompletedTask;
    }

    [Fact]
    public async Task A_probe_that_gets_no_answer_gives_up_after_5_s_without_stopping_the_loop()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // The listener accepts no connection in code, yet the system completes the TCP handshake.
        // The probe therefore connects and waits for a reply that does not come, which exercises
        // the time-out and not a refusal.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var probe = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/connectivity");
        using var client = GameClient.Start(server.BaseAddress, probe: probe);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.GuestButton);
        Assert.True(client.IsShown(LoginPaths.Splash), "the splash shows while the network is probed");
        var started = DateTime.UtcNow;
        var framesBefore = client.Run(() => client.Game.Time.FrameCount);
        client.WaitUntil(() => client.IsShown(LoginPaths.ConnectionLost), "the connection-lost dialog", 15f);
        var waited = DateTime.UtcNow - started;
        // The clock starts slightly after the tap, so half a second is allowed below the 5 s
        // time-out. The 15 s wait above leaves room on the other side.
        Assert.True(waited.TotalSeconds >= 4.5, $"the probe gave up after {waited.TotalSeconds:0.0} s, before its 5 s time-out");
        // A probe that blocked the game loop would leave the frame count almost unchanged over
        // those seconds.
        Assert.True(client.Run(() => client.Game.Time.FrameCount) - framesBefore > 100, "the loop kept running while the probe waited");
        Assert.Contains(client.Host.LogLines, l => l.Message == "IsConnected : False");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again when the method
        // returns.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static void CopyFolder(string from, string to)
    {
        // Copies only the files directly in the folder and leaves subfolders out.
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
    }
}
