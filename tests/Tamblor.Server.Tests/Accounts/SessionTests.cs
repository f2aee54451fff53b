/*
 * Checks that session tickets stop working when signed out and that calls without a valid ticket
 * get 401. Tickets are tried against endpoints that need a signed-in account, and the answer shows
 * whether each is still accepted.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed class SessionTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Signing_out_revokes_that_ticket_only(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var installation = Guid.NewGuid().ToString();
        // Signing in twice with one installation id gives two tickets for the same account, so the
        // test can end one and try the other.
        var first = await server.GuestAsync(installation);
        var second = await server.GuestAsync(installation);

        using var signOut = await server.SendAsync(HttpMethod.Post, AccountRoutes.SignOut, null, first.SessionTicket);
        using var revoked = await server.GetAsync(AccountRoutes.Me, first.SessionTicket);
        using var stillValid = await server.GetAsync(AccountRoutes.Me, second.SessionTicket);

        Assert.Equal(HttpStatusCode.NoContent, signOut.StatusCode);
        Assert.Equal(AccountErrors.NotSignedIn, (await TestServer.ReadError(revoked, HttpStatusCode.Unauthorized)).Error);
        Assert.Equal(first.AccountId, (await TestServer.Read<AccountInfo>(stillValid)).AccountId);
    }

    /// <summary>
    /// Covers no ticket, an empty one, an unknown one and one of 500 characters; all must get the
    /// same 401.
    /// </summary>
    public static TheoryData<string?> BadTickets => new() { null, "", "made-up-ticket", new string('x', 500) };

    [Theory, OnSqlite(nameof(BadTickets)), OnPostgres(nameof(BadTickets))]
    public async Task Calls_without_a_valid_ticket_are_answered_401(StoreKind store, string? ticket)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();

        // The account id is a real one, so the refusal can only be due to the ticket.
        using var read = await server.GetAsync(AccountRoutes.UserData(player.AccountId), ticket);
        using var friends = await server.GetAsync(AccountRoutes.Friends, ticket);

        Assert.Equal(AccountErrors.NotSignedIn, (await TestServer.ReadError(read, HttpStatusCode.Unauthorized)).Error);
        Assert.Equal(AccountErrors.NotSignedIn, (await TestServer.ReadError(friends, HttpStatusCode.Unauthorized)).Error);
    }
}
