/*
 * Checks that sign-in, registration and recovery calls are refused with 429 once a client has used
 * up its permits. TightLimitsFixture lowers each limit to two calls an hour, and the tests count
 * their calls against that number. AssertRefusedAsync holds the shared check of a refusal,
 * including its Retry-After header.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

/// <summary>Two calls an hour per client for each limited kind of call.</summary>
public sealed class TightLimitsFixture : ServerFixture
{
    /// <summary>
    /// With a window of 3600 seconds, permits do not come back in the middle of a test.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "2",
        ["RateLimits:SignIn:WindowSeconds"] = "3600",
        ["RateLimits:Registration:PermitLimit"] = "2",
        ["RateLimits:Registration:WindowSeconds"] = "3600",
        ["RateLimits:Recovery:PermitLimit"] = "2",
        ["RateLimits:Recovery:WindowSeconds"] = "3600",
        ["Logging:LogLevel:Default"] = "Error",
    };
}

public sealed class RateLimitTests(TightLimitsFixture fixture) : IClassFixture<TightLimitsFixture>
{
    [Theory, OnSqlite]
    public async Task Sign_ins_beyond_the_limit_are_refused_while_signed_in_calls_go_on(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        // This guest sign-in already spends the first of the two sign-in permits.
        var player = await server.GuestAsync();
        // Ten reads are well over the limit of two, so they pass only if calls with a ticket do
        // not draw on the sign-in permits.
        for (var i = 0; i < 10; i++)
        {
            using var read = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
            Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        }
        // Spends the second permit. The 401 shows that the call was let through and judged on its
        // credentials, and that a failed sign-in counts too.
        using var second = await server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest("nobody@example.com", "secret1"));
        Assert.Equal(HttpStatusCode.Unauthorized, second.StatusCode);

        // Uses another sign-in route than the call before, so its refusal shows that both routes
        // share one count.
        using var third = await server.PostAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(Guid.NewGuid().ToString()));
        using var stillSignedIn = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);

        await AssertRefusedAsync(third);
        Assert.Equal(HttpStatusCode.OK, stillSignedIn.StatusCode);
    }

    /// <summary>
    /// Both bodies are meant to fail, one for a bad address and one for an unknown account, so
    /// failed calls must use up permits as well.
    /// </summary>
    public static TheoryData<string, string> LimitedCalls => new()
    {
        { AccountRoutes.Register, "{\"email\":\"bad\",\"password\":\"secret1\"}" },
        { AccountRoutes.SendRecoveryEmail, "{\"email\":\"nobody@example.com\"}" },
    };

    [Theory, OnSqlite(nameof(LimitedCalls))]
    public async Task The_third_call_within_the_window_is_answered_429(StoreKind store, string path, string body)
    {
        var server = await fixture.ServerAsync(store);
        for (var i = 0; i < 2; i++)
        {
            using var allowed = await CallAsync(server, path, body);
            // Any answer but 429 will do, since these calls are expected to be turned down for
            // other reasons.
            Assert.NotEqual(HttpStatusCode.TooManyRequests, allowed.StatusCode);
        }

        using var refused = await CallAsync(server, path, body);

        await AssertRefusedAsync(refused);
    }

    private static async Task AssertRefusedAsync(HttpResponseMessage response)
    {
        var error = await TestServer.ReadError(response, HttpStatusCode.TooManyRequests);
        Assert.Equal(AccountErrors.TooManyRequests, error.Error);
        // The header must appear once, as a positive whole number.
        Assert.True(int.Parse(response.Headers.GetValues("Retry-After").Single(), CultureInfo.InvariantCulture) > 0);
    }

    private static Task<HttpResponseMessage> CallAsync(TestServer server, string path, string body) =>
        server.SendAsync(HttpMethod.Post, path, new StringContent(body, Encoding.UTF8, "application/json"), null);
}
