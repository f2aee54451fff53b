/*
 * Checks how the server treats requests that a foreign web page could make a browser send. Each
 * group varies one thing, the content type, the Host header or the Origin header, and leaves the
 * rest of the request in order, so the status shows the effect of that one thing. The last test
 * looks at the answers instead and requires those that carry tickets or tokens to forbid caching.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

public sealed class CrossSiteTests(GuardedServer fixture) : IClassFixture<GuardedServer>
{
    private TestServer Server => fixture.Server;

    /// <summary>
    /// Each body fits its declared type and carries a custom id. The first is even valid JSON, so
    /// only the declared type can be the reason for the refusal.
    /// </summary>
    public static TheoryData<string, string> NotJson => new()
    {
        { "text/plain", "{\"customId\":\"plain-text-page\"}" },
        { "application/x-www-form-urlencoded", "customId=form-page" },
        { "multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"customId\"\r\n\r\nmultipart\r\n--x--\r\n" },
    };

    [Theory]
    [MemberData(nameof(NotJson))]
    public async Task A_json_endpoint_refuses_a_body_that_is_not_declared_json(string contentType, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8);
        // StringContent declares text/plain with a charset on its own, so the type under test
        // replaces it.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);

        using var response = await Server.SendAsync(HttpMethod.Post, AccountRoutes.LoginWithCustomId, content, null);

        var error = await TestServer.ReadError(response, HttpStatusCode.UnsupportedMediaType);
        Assert.Equal(AccountErrors.InvalidRequest, error.Error);
    }

    [Theory]
    [InlineData("evil.example")]
    [InlineData("evil.example:80")]
    [InlineData("127.0.0.1.nip.io")]
    public async Task A_host_that_is_not_this_server_is_refused(string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
        // Only the header changes: the connection still goes to the test server's own address.
        request.Headers.Host = host;

        using var response = await Server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Theory]
    [InlineData("localhost")]
    [InlineData("127.0.0.1")]
    [InlineData("[::1]")]
    public async Task The_loopback_names_are_this_server(string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
        // The port is added because the server listens on one that is not the default for http,
        // and a client would name it in the header.
        request.Headers.Host = $"{host}:{Server.BaseAddress.Port}";

        using var response = await Server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData("https://evil.example", HttpStatusCode.Forbidden)]
    [InlineData("null", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1:1", HttpStatusCode.Forbidden)]
    [InlineData("own", HttpStatusCode.OK)]
    public async Task A_state_changing_call_from_another_web_page_is_refused(string origin, HttpStatusCode expected)
    {
        // The call is a login with a new custom id, which succeeds on its own merits, so a 403 can
        // only come from the Origin header. The word null is what browsers send for a page without
        // a usable origin, and the row with port 1 shows that the same host on another port counts
        // as foreign.
        using var request = new HttpRequestMessage(HttpMethod.Post, AccountRoutes.LoginWithCustomId)
        {
            Content = JsonContent(new CustomIdLoginRequest(Guid.NewGuid().ToString())),
        };
        // The word own is a marker for the server's scheme, host and port, which are known only
        // once it runs.
        request.Headers.Add("Origin", origin == "own" ? Server.BaseAddress.GetLeftPart(UriPartial.Authority) : origin);

        using var response = await Server.Http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Reading_with_a_foreign_origin_still_works()
    {
        // The same foreign origin that gets a 403 on a POST is let through on a GET.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/health");
        request.Headers.Add("Origin", "https://evil.example");

        using var response = await Server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Answers_with_tickets_or_tokens_are_not_kept_by_caches()
    {
        var email = $"cache{Guid.NewGuid():N}@example.com";
        using var guest = await Server.PostAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(Guid.NewGuid().ToString()));
        using var register = await Server.PostAsync(AccountRoutes.Register, new RegisterRequest(email, "secret1"));
        // Needs the account that the line above registers, so these two calls must keep their
        // order.
        using var login = await Server.PostAsync(AccountRoutes.LoginWithEmail, new EmailLoginRequest(email, "secret1"));
        using var token = await Server.PostAsync("/social/oauth/token", new SocialTokenRequest(email, "secret1", "Cache Test"));

        foreach (var response in new[] { guest, register, login, token })
        {
            Assert.True(response.IsSuccessStatusCode, $"{response.RequestMessage?.RequestUri}: {(int)response.StatusCode}");
            // NoStore is null when the header is missing, and Assert.True fails on null as well as
            // on false.
            Assert.True(response.Headers.CacheControl?.NoStore, $"{response.RequestMessage?.RequestUri} has no Cache-Control: no-store");
        }
    }

    /// <summary>
    /// The type information comes from AccountsJson, so T must be a type that this context knows;
    /// for others GetTypeInfo returns null.
    /// </summary>
    private static HttpContent JsonContent<T>(T body) =>
        System.Net.Http.Json.JsonContent.Create(body, AccountsJson.Default.GetTypeInfo(typeof(T))!);
}
