/*
 * Checks guest sign-in by custom id: the first use of an id creates an account, and later uses
 * return to it with a new ticket. Every test uses a random GUID as its id, so it starts from an id
 * the store has not seen.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed class GuestSignInTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task The_same_custom_id_signs_in_to_the_same_account_with_a_new_ticket(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var installation = Guid.NewGuid().ToString();

        var first = await server.GuestAsync(installation);
        var second = await server.GuestAsync(installation);

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.AccountId, second.AccountId);
        Assert.Matches("^[0-9A-F]{16}$", first.AccountId);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        // One hour of slack below a full day, so the check does not depend on how long the sign-in
        // took.
        Assert.True(first.TicketExpiresAt > DateTimeOffset.UtcNow.AddHours(23));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Concurrent_first_sign_ins_of_one_custom_id_create_one_account(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var installation = Guid.NewGuid().ToString();

        // WhenAll enumerates the query at once, so all eight sign-ins are started before any is
        // awaited and they compete to create the account.
        var logins = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.GuestAsync(installation)));

        Assert.Single(logins.Select(l => l.AccountId).Distinct());
        // Exactly one of the eight may report a creation; the seven that lost the race must report
        // an existing account.
        Assert.Single(logins, l => l.NewlyCreated);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Without_create_an_unknown_custom_id_is_refused(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);

        using var response = await server.PostAsync(AccountRoutes.LoginWithCustomId, new CustomIdLoginRequest(Guid.NewGuid().ToString(), CreateAccount: false));

        var error = await TestServer.ReadError(response, HttpStatusCode.NotFound);
        Assert.Equal(AccountErrors.AccountNotFound, error.Error);
    }
}
