/*
 * Sends a NUL character through account endpoints and expects a client error from both stores.
 * Each row of Calls gives a method, a path and a body, with the NUL either as a JSON escape in the
 * body or as %00 in the path. The test signs in a new guest, puts its id into the path where
 * needed and sends the call with its ticket.
 */
using System.Net;
using System.Text;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

/// <summary>PostgreSQL text cannot hold NUL: a NUL from a client must be refused before it reaches the store, on both stores alike.</summary>
public sealed class NulCharacterTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Six plain characters, a backslash and u0000: the body itself holds no NUL, which appears
    /// only once the server decodes the JSON.
    /// </summary>
    private const string Nul = "\\u0000";

    public static TheoryData<string, string, string> Calls => new()
    {
        { "PUT", "/api/accounts/{me}/data", $"{{\"data\":{{\"Coins\":\"1{Nul}2\"}}}}" },
        { "GET", $"/api/accounts/0123456789ABCDE%00/data", "" },
        { "POST", AccountRoutes.LoginWithEmail, $"{{\"email\":\"a{Nul}@example.com\",\"password\":\"secret1\"}}" },
        { "POST", AccountRoutes.SendRecoveryEmail, $"{{\"email\":\"a{Nul}@example.com\"}}" },
        { "POST", AccountRoutes.Friends, $"{{\"friendAccountId\":\"0123456789ABCDE{Nul}\"}}" },
        { "DELETE", AccountRoutes.Friends + "/0123456789ABCDE%00", "" },
        { "POST", AccountRoutes.LinkSocial, $"{{\"accessToken\":\"token{Nul}\"}}" },
        { "POST", AccountRoutes.LoginWithCustomId, $"{{\"customId\":\"guest{Nul}\"}}" },
    };

    [Theory, OnSqlite(nameof(Calls)), OnPostgres(nameof(Calls))]
    public async Task A_nul_character_from_the_client_is_refused_and_not_a_server_fault(StoreKind store, string method, string path, string body)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var content = body.Length == 0 ? null : new StringContent(body, Encoding.UTF8, "application/json");

        using var response = await server.SendAsync(new HttpMethod(method), path.Replace("{me}", player.AccountId, StringComparison.Ordinal), content, player.SessionTicket);

        Assert.InRange((int)response.StatusCode, 400, 499);
        // 429 also lies within 400 to 499, so without this check a rate limit could pass for a
        // refusal of the NUL.
        Assert.NotEqual(HttpStatusCode.TooManyRequests, response.StatusCode);
    }
}
