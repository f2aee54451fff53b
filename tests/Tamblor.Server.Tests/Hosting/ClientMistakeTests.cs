/*
 * Sends the server requests that are wrong through the client's doing and checks two things each
 * time: the client gets a proper answer, and the fixture's log holds no fault. Ordinary mistakes
 * go through HttpClient. Broken bodies and dropped connections go through RawHttp, since
 * HttpClient would not send them, and the room case goes through a hub connection. The fault check
 * comes last in each test because it looks at what the calls before it left behind.
 */
using System.Net;
using System.Text;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Realtime;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

public sealed class ClientMistakeTests(GuardedServer fixture) : IClassFixture<GuardedServer>
{
    private TestServer Server => fixture.Server;

    public static TheoryData<string> FormPages => new() { "/account/reset", "/social/login" };

    [Theory]
    [MemberData(nameof(FormPages))]
    public async Task A_form_over_the_body_limit_is_a_400_page(string path)
    {
        // 70 * 1024 is 71680 characters, and the form carries them twice, so the body is more than
        // 143000 bytes.
        var huge = new string('x', 70 * 1024);
        using var content = new StringContent($"token=abc&password={huge}&confirm={huge}", Encoding.ASCII, "application/x-www-form-urlencoded");

        using var response = await Server.Http.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("larger than the limit", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Empty(fixture.Faults());
    }

    [Fact]
    public async Task A_broken_chunked_body_is_a_400_with_a_message()
    {
        var head = RawHttp.Head(Server.BaseAddress, "POST", AccountRoutes.LoginWithCustomId, "application/json", "Transfer-Encoding: chunked");

        // The blank line that ends the headers is added here, before the body. A correct chunk of
        // 5 bytes follows, and then a line where a chunk size belongs but none can be read.
        var answer = await RawHttp.SendAsync(Server.BaseAddress, head + "\r\n5\r\n{\"cus\r\nZZ-not-a-chunk-size\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 400", answer, StringComparison.Ordinal);
        Assert.Contains(AccountErrors.InvalidRequest, answer, StringComparison.Ordinal);
        Assert.Empty(fixture.Faults());
    }

    [Fact]
    public async Task A_client_dropping_the_connection_mid_body_leaves_no_error_in_the_log()
    {
        var player = await Server.GuestAsync();
        // The header promises 5000 bytes, but only 20 are sent before the connection drops, so the
        // server is left waiting in the middle of the body. The registration below does the same
        // with 11 bytes and no ticket.
        var write = RawHttp.Head(Server.BaseAddress, "PUT", AccountRoutes.UserData(player.AccountId), "application/json",
            $"Authorization: Bearer {player.SessionTicket}", "Content-Length: 5000") + "\r\n";
        var register = RawHttp.Head(Server.BaseAddress, "POST", AccountRoutes.Register, "application/json", "Content-Length: 5000") + "\r\n";

        await Task.WhenAll(
            RawHttp.DropMidBodyAsync(Server.BaseAddress, write, "{\"data\":{\"Coins\":\"12"),
            RawHttp.DropMidBodyAsync(Server.BaseAddress, register, "{\"email\":\"x"));
        using var health = await Server.GetAsync("/health");

        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        // The server may notice a dropped connection only after the health call has been answered,
        // so an immediate look at the log could miss a late error.
        await Task.Delay(500);
        Assert.Empty(fixture.Faults());
    }

    [Fact]
    public async Task Creating_a_room_without_options_is_a_refusal_and_no_error_in_the_log()
    {
        var player = await Server.GuestAsync();
        await using var rooms = await HubClient.ConnectAsync(Server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);

        // The null stands where the room options go. The server must return a result that holds a
        // refusal, since a failure inside the hub method would reach the client as an exception.
        var result = await rooms.InvokeAsync<JoinRoomResult>("CreateRoom", "no-options", null);

        Assert.False(result.Joined);
        Assert.Equal(RealtimeErrors.InvalidRoomOptions, result.Refusal?.Error);
        Assert.Empty(fixture.Faults());
    }

    /// <summary>
    /// Each row gives the redirect address, the state and a piece of the expected location. Text
    /// outside ASCII is escaped as UTF-8 bytes: é becomes %C3%A9, ✓ becomes %E2%9C%93, and a space
    /// becomes %20 and not a plus sign. The last row has the special letters in the path, not in
    /// the state.
    /// </summary>
    public static TheoryData<string, string, string> Redirects => new()
    {
        { "http://127.0.0.1:7777/done", "a b", "state=a%20b" },
        { "http://127.0.0.1:7777/done", "état ✓", "state=%C3%A9tat%20%E2%9C%93" },
        { "http://127.0.0.1:7777/fertig/größe", "s", "/fertig/gr%C3%B6%C3%9Fe" },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public async Task The_social_page_redirects_with_an_escaped_location(string redirect, string state, string expected)
    {
        // Following the redirect would lead to port 7777 and lose the answer that is checked here.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var http = new HttpClient(handler) { BaseAddress = Server.BaseAddress };
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["redirect_uri"] = redirect,
            ["state"] = state,
            ["email"] = $"page{Guid.NewGuid():N}@example.com",
            ["password"] = "secret1",
            ["name"] = "Page User",
        });

        using var response = await http.PostAsync("/social/login", form);

        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        // OriginalString keeps the escapes as they were received, while ToString on a Uri can undo
        // some of them.
        var location = response.Headers.Location!.OriginalString;
        Assert.Contains(expected, location, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', location);
        Assert.True(location.All(char.IsAscii), location);
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        Assert.Empty(fixture.Faults());
    }
}
