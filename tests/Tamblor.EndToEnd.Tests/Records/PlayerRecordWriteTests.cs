/*
 * Follows writes to a player's record from the local copy to the server and checks what happens
 * when they succeed, are refused or aim at somebody else's record. Local values are read from the
 * client, while the server's side is read through AccountApi with a login of its own, so the two
 * can be told apart. Raw requests through the same api cover what the game itself would not send.
 * The last test covers the end of a session, when the data kept on the device has to go.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Records;

[Collection(ServerCollection.Name)]
public sealed class PlayerRecordWriteTests(ServerFixture servers)
{
    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task Writes_show_locally_at_once_and_reach_the_service_in_the_order_made(StoreKind store)
    {
        var server = await servers.ServerAsync(store);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        client.Run(() =>
        {
            var manager = PlayFabManager.instance!;
            // Twenty separate changes of 5 make 5100 out of the starting 5000; a single lost one
            // would leave 5095.
            for (var i = 0; i < 20; i++)
            {
                manager.addCoinsRequest(5);
            }
            manager.updateBoughtChats(3);
            manager.updateBoughtChats(5);
            manager.UpdateBoughtEmojis(11);
        });
        // The local record is checked before anything is awaited, so these values cannot depend on
        // the server's answer. The second chat is appended to the first, giving both entries in
        // the order bought.
        Assert.Equal(5100, client.Record.GetCoins());
        Assert.Equal(";'3';'5'", client.Record.GetChats());
        Assert.Equal(";'11'", client.Record.GetEmoji());

        using var api = new AccountApi(server.BaseAddress);
        var login = await api.LoginWithCustomIdAsync(client.Preference(LoggedTypes.InstallationIdKey));
        var written = false;
        // This write serves as a marker: writes go out in the order made, so once it is accepted
        // the earlier ones can be read from the server.
        client.Run(() => client.Record.UpdateUserData(new Dictionary<string, string> { ["GuestPlayerNameHint"] = "x" }, _ => written = true));
        client.WaitUntil(() => written, "the last write to be accepted");
        var stored = await api.DataAsync(login.SessionTicket, login.AccountId);
        Assert.Equal("5100", stored[MyPlayerData.CoinsKey]);
        Assert.Equal(";'3';'5'", stored[MyPlayerData.ChatsKey]);
        Assert.Equal("x", stored["GuestPlayerNameHint"]);
        // The server already has the new key, but a local write changes only keys the local copy
        // holds. The reload below brings it in.
        Assert.False(client.Record.HasKey("GuestPlayerNameHint"), "a key the local copy lacks shows only after a reload");

        client.Run(() => PlayFabManager.instance!.getPlayerDataRequest());
        client.WaitUntil(() => GameManager.Instance.myPlayerData.HasKey("GuestPlayerNameHint"), "the reload");
    }

    [Fact]
    public async Task A_refused_write_keeps_the_local_value_calls_nothing_back_and_is_logged()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        // At 10,001 characters the value is long enough for the service to refuse it, while the
        // local copy takes it.
        var oversized = new string('7', 10_001);
        var called = false;
        client.Run(() => client.Record.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.ChatsKey] = oversized }, _ => called = true));
        Assert.Equal(oversized, client.Record.GetChats());
        // The log line is the sign that the refusal has come back. Only after it does an uncalled
        // callback prove anything; checked earlier, it could simply be pending.
        client.WaitUntil(() => client.Host.LogLines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("Updating player data (Chats) failed", StringComparison.Ordinal)), "the refusal in the log");
        Assert.False(called);

        using var api = new AccountApi(server.BaseAddress);
        var login = await api.LoginWithCustomIdAsync(client.Preference(LoggedTypes.InstallationIdKey));
        Assert.Equal("", (await api.DataAsync(login.SessionTicket, login.AccountId))[MyPlayerData.ChatsKey]);
    }

    [Fact]
    public async Task Another_players_record_is_readable_for_a_seat_but_never_writable()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var owner = GameClient.Start(server.BaseAddress);
        owner.SignInAsGuest();
        using var other = GameClient.Start(server.BaseAddress);
        other.SignInAsGuest();

        // The seat carries the owner's id, so loading it makes the other client fetch a record
        // that is not its own.
        var seat = other.Run(() => new PlayerObject("opponent", owner.PlayFabId, null, isInRoom: true));
        other.Run(() => SeatRecords.Load(seat));
        // The seat's data may still be null while the record is on its way, and the comparison
        // with true counts that as not loaded.
        other.WaitUntil(() => seat.data?.IsLoaded == true, "the seat's record");
        Assert.Equal(owner.Record.GetPlayerName(), other.Run(() => seat.data!.GetPlayerName()));

        using var api = new AccountApi(server.BaseAddress);
        var intruder = await api.LoginWithCustomIdAsync(other.Preference(LoggedTypes.InstallationIdKey));
        // The ticket belongs to one player and the record to another. The service must answer 403,
        // and the owner's own login then shows the 5000 coins untouched.
        var (status, error) = await api.PutDataRawAsync(intruder.SessionTicket, owner.PlayFabId, """{"data":{"Coins":"99999999"}}""");
        Assert.Equal(403, status);
        Assert.Equal("Forbidden", error!.Error);
        var ownLogin = await api.LoginWithCustomIdAsync(owner.Preference(LoggedTypes.InstallationIdKey));
        Assert.Equal("5000", (await api.DataAsync(ownLogin.SessionTicket, owner.PlayFabId))[MyPlayerData.CoinsKey]);
    }

    /// <summary>
    /// The three bodies are JSON that breaks off, valid JSON with a list where the keys and values
    /// belong, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"Coins":""", "InvalidRequest")]
    [InlineData("""{"data":["Coins"]}""", "InvalidRequest")]
    [InlineData("not json", "InvalidRequest")]
    public async Task Malformed_writes_are_refused_with_a_message(string body, string code)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var api = new AccountApi(server.BaseAddress);
        // Each case writes to its own new account with a valid ticket, so only the body can be the
        // reason for the 400.
        var login = await api.LoginWithCustomIdAsync("malformed-" + Guid.NewGuid(), createAccount: true);
        var (status, error) = await api.PutDataRawAsync(login.SessionTicket, login.AccountId, body);
        Assert.Equal(400, status);
        Assert.Equal(code, error!.Error);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public async Task Signing_out_deletes_every_local_preference_and_the_protected_password()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        // An account with an email address is registered because the test needs a password that
        // the device keeps.
        client.Tap(LoginPaths.EmailButton);
        client.Tap(LoginPaths.CreateAccount);
        client.TypeInto(LoginPaths.RegisterEmail, $"out{Guid.NewGuid():N}@example.com");
        client.TypeInto(LoginPaths.RegisterPassword, "secret12");
        client.TypeInto(LoginPaths.RegisterNickname, "Otto");
        client.Tap(LoginPaths.Register);
        client.WaitForMenu(r => r.GetPlayerName() == "Otto");
        var secrets = Path.Combine(client.Folder, Tamblor.Game.Platform.Secrets.ProtectedSecrets.FileName);
        // The file must be seen to exist before signing out; otherwise its absence later could
        // mean that it was never written.
        client.WaitUntil(() => File.Exists(secrets), "the protected password");

        client.SignOut();
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen after signing out");
        Assert.Empty(client.PreferenceFileKeys());
        // The file's removal is waited for, as it may come after the login screen is back.
        client.WaitUntil(() => !File.Exists(secrets), "the protected password to go");
        Assert.Null(client.Run(() => GameManager.Instance.avatarMy));
        // The pattern matches only an HTTP account service that still has a session, so the check
        // fails if the sign-in outlives the sign-out.
        Assert.False(client.Run(() => AccountServices.Current is HttpAccountService { HasSession: true }));
    }
}
