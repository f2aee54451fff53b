/*
 * Covers e-mail registration, sign-in and password recovery through the game's own dialogs, with a
 * real server behind them. OpenRegistration and Fill bring a client to a completed registration
 * form, and each test then taps the button and checks the labels, preferences and account that
 * result. AccountApi talks to the server without the game, either to check what was created or to
 * create an account beforehand. Several tests depend on what the client remembers between
 * sign-ins: the sign-in kind and e-mail in the preferences, and the password in protected storage.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Platform.Secrets;

namespace Tamblor.EndToEnd.Tests.SignIn;

[Collection(ServerCollection.Name)]
public sealed class EmailSignInTests(ServerFixture servers)
{
    /// <summary>
    /// Each row breaks one rule while its other fields stay acceptable: a capital letter in the
    /// address, a password of five characters, an empty nickname, and two dots in a row in the
    /// address.
    /// </summary>
    public static TheoryData<string, string, string> RefusedInput => new()
    {
        { "Capital@example.com", "secret1", "Nick" },
        { "five@example.com", "12345", "Nick" },
        { "nonick@example.com", "secret1", "" },
        { "two..dots@example.com", "secret1", "Nick" },
    };

    [Theory]
    [MemberData(nameof(RefusedInput))]
    public async Task Registration_refuses_invalid_input_before_asking_the_service(string email, string password, string nickname)
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        OpenRegistration(client);
        Fill(client, email, password, nickname);
        client.Tap(LoginPaths.Register);

        // There is no wait here: the notice must already be up when the tap returns, which leaves
        // no time for an answer from the service.
        Assert.True(client.IsShown(LoginPaths.InvalidInput));
        Assert.Equal("Invalid input specified", client.Label(LoginPaths.InvalidInput));
        // Signing in with the refused values must fail too, which shows that the server holds no
        // such account.
        using var api = new AccountApi(server.BaseAddress);
        using var attempt = await api.TryLoginWithEmailAsync(email, password);
        Assert.False(attempt.IsSuccessStatusCode, "no account was created");
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task Registration_signs_in_remembers_the_password_in_protected_storage_and_shows_the_service_refusal_for_a_taken_address(StoreKind store)
    {
        var server = await servers.ServerAsync(store);
        var email = NewEmail();
        using (var client = GameClient.Start(server.BaseAddress))
        {
            OpenRegistration(client);
            Fill(client, email, "secret12", "Ada");
            client.Tap(LoginPaths.Register);
            client.WaitForMenu(r => r.GetPlayerName() == "Ada", "the new e-mail account's menu");

            Assert.Equal(5000, client.Record.GetCoins());
            Assert.Equal("EmailAccount", client.Preference(LoggedTypes.Key));
            Assert.Equal(email, client.Preference(LoggedTypes.EmailKey));
            Assert.DoesNotContain(LoggedTypes.LegacyPasswordKey, client.PreferenceFileKeys());
            // Searches the raw file text, so the password would be found under whatever key it had
            // been saved.
            Assert.DoesNotContain("secret12", File.ReadAllText(client.Run(() => client.Game.Preferences.FilePath)));
            var secrets = Path.Combine(client.Folder, ProtectedSecrets.FileName);
            // The file is waited for because the menu can open before the password has been
            // written.
            client.WaitUntil(() => File.Exists(secrets), "the protected password");
            // File.GetUnixFileMode is not supported on Windows, so the check for owner-only read
            // and write runs on other systems only.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secrets));
            }
        }

        // A separate client repeats the address with another password and nickname, so the address
        // is the only thing the two registrations share.
        using var second = GameClient.Start(server.BaseAddress);
        OpenRegistration(second);
        Fill(second, email, "other123", "Bob");
        second.Tap(LoginPaths.Register);
        second.WaitUntil(() => second.IsShown(LoginPaths.InvalidInput), "the service's refusal");
        // This refusal comes from the service, so it needs a wait, unlike the local input check,
        // although both use the same label.
        Assert.Equal("This email address is already registered.", second.Label(LoginPaths.InvalidInput));
        Assert.Equal(PlayFabManager.StartScene, second.ActiveScene);
    }

    [Fact]
    public async Task Remembered_credentials_win_over_what_is_typed_in_the_dialog()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var email = NewEmail();
        using var client = GameClient.Start(server.BaseAddress);
        OpenRegistration(client);
        Fill(client, email, "secret12", "Remy");
        client.Tap(LoginPaths.Register);
        client.WaitForMenu(r => r.GetPlayerName() == "Remy");
        var accountId = client.PlayFabId;

        // Back at the start with the e-mail remembered but no sign-in kind: the dialog's wrong entries are ignored.
        client.Run(() =>
        {
            // Without a sign-in kind the client stops at the login screen instead of signing in by
            // itself, while the e-mail and password stay remembered.
            client.Game.Preferences.DeleteKey(LoggedTypes.Key);
            PlayFabManager.instance!.switchUser();
        });
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.EmailButton);
        client.TypeInto(LoginPaths.LoginEmail, "someone.else@example.com");
        client.TypeInto(LoginPaths.LoginPassword, "wrong-password");
        client.Tap(LoginPaths.SignIn);
        client.WaitForMenu(what: "the remembered account's menu");
        // The typed pair belongs to no account made here, so reaching the same account ID proves
        // that the remembered pair was used.
        Assert.Equal(accountId, client.PlayFabId);
    }

    [Fact]
    public async Task A_plain_password_left_by_an_earlier_version_is_moved_to_protected_storage_and_used()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var email = NewEmail();
        string accountId;
        using (var api = new AccountApi(server.BaseAddress))
        {
            // The account is made through the API, so the client has no protected password of its
            // own and can only get it from the preferences prepared below.
            accountId = (await api.RegisterAsync(email, "legacy99")).AccountId;
        }
        // These values must be in place before the client decides how to sign in. With them the
        // menu opens without a single tap.
        using var client = GameClient.Start(server.BaseAddress, prepare: game =>
        {
            game.Preferences.SetString(LoggedTypes.Key, LoggedTypes.EmailAccount);
            game.Preferences.SetString(LoggedTypes.EmailKey, email);
            game.Preferences.SetString(LoggedTypes.LegacyPasswordKey, "legacy99");
            game.Preferences.Save();
        });
        client.WaitForMenu();
        Assert.Equal(accountId, client.PlayFabId);
        Assert.DoesNotContain(LoggedTypes.LegacyPasswordKey, client.PreferenceFileKeys());
        // Reads through the game's own secret store, which shows that the password was moved and
        // not merely deleted from the preferences.
        var stored = await client.Run(() => ProtectedSecrets.Current.ReadAsync(RememberedCredentials.PasswordSecretName));
        Assert.Equal("legacy99", stored);
    }

    [Fact]
    public async Task Wrong_credentials_show_the_notice_and_a_recovery_mail_reports_its_outcome()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.EmailButton);
        client.TypeInto(LoginPaths.LoginEmail, NewEmail());
        client.TypeInto(LoginPaths.LoginPassword, "nobody123");
        client.Tap(LoginPaths.SignIn);
        client.WaitUntil(() => client.IsShown(LoginPaths.InvalidCredentials), "the invalid-credentials notice");
        // A failed sign-in must not leave its address behind as a remembered one.
        Assert.False(client.HasPreference(LoggedTypes.EmailKey));

        client.Tap(LoginPaths.ForgotPassword);
        // A malformed address ends in the same message as an unknown account.
        client.TypeInto(LoginPaths.ResetEmail, "not an address");
        client.Tap(LoginPaths.SendReset);
        client.WaitUntil(() => client.IsShown(LoginPaths.ResetInfo), "the reset outcome");
        Assert.Equal("Account with specified email doesn't exist", client.Label(LoginPaths.ResetInfo));
    }

    /// <summary>
    /// The GUID keeps addresses from colliding between tests. Its "N" format has lower-case hex
    /// digits and no hyphens, so the address passes the capital-letter rule.
    /// </summary>
    private static string NewEmail() => $"player{Guid.NewGuid():N}@example.com";

    private static void OpenRegistration(GameClient client)
    {
        client.WaitUntil(() => client.IsShown(LoginPaths.LoginScreen), "the login screen");
        client.Tap(LoginPaths.EmailButton);
        client.Tap(LoginPaths.CreateAccount);
        Assert.True(client.IsShown(LoginPaths.RegisterDialog));
    }

    private static void Fill(GameClient client, string email, string password, string nickname)
    {
        client.TypeInto(LoginPaths.RegisterEmail, email);
        client.TypeInto(LoginPaths.RegisterPassword, password);
        // An empty nickname leaves the field untouched, as a player who skipped it would.
        if (nickname.Length > 0)
        {
            client.TypeInto(LoginPaths.RegisterNickname, nickname);
        }
    }
}
