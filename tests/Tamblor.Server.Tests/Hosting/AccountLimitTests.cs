/*
 * Runs a server with very small account limits and checks what uses them up, whom they stop and
 * what lifts them. TightAccountLimits holds the numbers that the loops below count against, so a
 * changed setting needs changed loops. The tests share that one server, and therefore each makes
 * its own guest or random address to start from an unused count.
 */
using System.Globalization;
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

public sealed class TightAccountLimits : GuardedServer
{
    /// <summary>
    /// The limits under test are 8 calls and 3 record writes per account, in windows of an hour so
    /// that none runs out during a test. Sign-in, registration and recovery are raised to 100000,
    /// or they could answer 429 first and hide the limit being tested.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["RateLimits:Registration:PermitLimit"] = "100000",
        ["RateLimits:Account:PermitLimit"] = "8",
        ["RateLimits:Account:WindowSeconds"] = "3600",
        ["RateLimits:PlayerDataWrites:PermitLimit"] = "3",
        ["RateLimits:PlayerDataWrites:WindowSeconds"] = "3600",
        ["RateLimits:Recovery:PermitLimit"] = "100000",
        ["Lockout:MaxFailedPasswords"] = "3",
    };
}

public sealed class AccountLimitTests(TightAccountLimits fixture) : IClassFixture<TightAccountLimits>
{
    private TestServer Server => fixture.Server;

    [Fact]
    public async Task Record_writes_are_limited_per_account_and_another_account_behind_the_same_address_goes_on()
    {
        var greedy = await Server.GuestAsync();
        var neighbour = await Server.GuestAsync();
        var codes = new List<HttpStatusCode>();
        // One write more than the limit of 3. The empty key makes each accepted call a 400, so the
        // final 429 shows that writes refused for their content use up the limit too. Four calls
        // also stay below the general limit of 8.
        for (var i = 0; i < 4; i++)
        {
            using var bad = await Server.SendAsync(HttpMethod.Put, AccountRoutes.UserData(greedy.AccountId),
                new StringContent("{\"data\":{\"\":\"empty key\"}}", System.Text.Encoding.UTF8, "application/json"), greedy.SessionTicket);
            codes.Add(bad.StatusCode);
        }
        // A valid write from the same client address: it passes because the count belongs to the
        // account.
        using var neighbourWrite = await Server.PutAsync(AccountRoutes.UserData(neighbour.AccountId),
            new UpdateUserDataRequest(new Dictionary<string, string> { ["Coins"] = "5" }), neighbour.SessionTicket);

        Assert.Equal([HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.BadRequest, HttpStatusCode.TooManyRequests], codes);
        Assert.Equal(HttpStatusCode.OK, neighbourWrite.StatusCode);
    }

    [Fact]
    public async Task Calls_after_sign_in_count_per_account()
    {
        var busy = await Server.GuestAsync();
        var quiet = await Server.GuestAsync();
        var refused = 0;
        // Ten reads against a limit of 8 leave 2 refused. The sign-in that made the guest does not
        // count, or 3 would be refused.
        for (var i = 0; i < 10; i++)
        {
            using var read = await Server.GetAsync(AccountRoutes.Me, busy.SessionTicket);
            refused += read.StatusCode == HttpStatusCode.TooManyRequests ? 1 : 0;
        }
        using var other = await Server.GetAsync(AccountRoutes.Me, quiet.SessionTicket);

        Assert.Equal(2, refused);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Fact]
    public async Task Repeated_wrong_passwords_lock_the_account_for_a_while_even_for_the_right_one()
    {
        var email = $"locked{Guid.NewGuid():N}@example.com";
        await Server.RegisterAsync(email, "right-password");
        // Two wrong passwords stay below the limit of 3 and get the plain 401.
        for (var i = 0; i < 2; i++)
        {
            using var wrong = await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "wrong-password"));
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }

        // The third failure reaches the limit and is itself answered with the lock, not with
        // another 401.
        using var third = await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "wrong-password"));
        // The right password is refused while the lock lasts, and the upper-case address shows
        // that the lock does not depend on letter case.
        using var right = await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email.ToUpperInvariant(), "right-password"));

        foreach (var refused in new[] { third, right })
        {
            var error = await TestServer.ReadError(refused, HttpStatusCode.TooManyRequests);
            Assert.Contains("wrong passwords", error.Message, StringComparison.Ordinal);
            // Retry-After is read as whole seconds and must lie between 1 and 900, which is 15
            // minutes.
            Assert.InRange(int.Parse(refused.Headers.GetValues("Retry-After").Single(), CultureInfo.InvariantCulture), 1, 15 * 60);
        }
    }

    [Fact]
    public async Task A_password_reset_by_the_mailed_link_ends_the_lock()
    {
        var email = $"unlocked{Guid.NewGuid():N}@example.com";
        await Server.RegisterAsync(email, "right-password");
        // Three failures lock the account, as the test above shows, so the sign-in at the end can
        // only succeed if the reset has lifted the lock.
        for (var i = 0; i < 3; i++)
        {
            (await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "wrong-password"))).Dispose();
        }
        (await Server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email))).Dispose();
        // The outbox is shared by the tests of this class, so the mail is found by its unique
        // address. Assert.Single fails on none or several and returns the one match.
        var mail = Assert.Single(Directory.GetFiles(Server.OutboxFolder, "*.eml"), f => File.ReadAllText(f).Contains(email, StringComparison.Ordinal));
        // The token stands escaped in the link and is unescaped here, because the form content
        // below escapes it again. Without this step the server would get a doubly escaped token.
        var token = Uri.UnescapeDataString(System.Text.RegularExpressions.Regex.Match(File.ReadAllText(mail), @"token=(\S+)").Groups[1].Value);

        using var reset = await Server.Http.PostAsync("/account/reset", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token,
            ["password"] = "new-password",
            ["confirm"] = "new-password",
        }));
        using var signIn = await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "new-password"));

        Assert.Equal(HttpStatusCode.OK, reset.StatusCode);
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
    }

    [Fact]
    public async Task An_address_without_an_account_is_locked_the_same_way()
    {
        var email = $"nobody{Guid.NewGuid():N}@example.com";
        var codes = new List<HttpStatusCode>();
        // No account is registered for this address, yet the answers follow the same steps as for
        // a real one: two of 401, then 429 from the third attempt on.
        for (var i = 0; i < 4; i++)
        {
            using var attempt = await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "guess" + i));
            codes.Add(attempt.StatusCode);
        }

        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
    }
}
