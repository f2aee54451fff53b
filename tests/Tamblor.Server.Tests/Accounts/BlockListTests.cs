/*
 * Exercises blocking and friend requests over HTTP, with limits set low by the fixture so that
 * tests can reach them. Each test makes fresh guest accounts, so the shared server carries no
 * blocks or request counts from one test into another. ListAsync reads a player's block list back
 * through the API, so the checks see what a client would see.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Chat;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed class BlockListTests(SocialLimitsFixture fixture) : IClassFixture<SocialLimitsFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_block_is_kept_listed_newest_first_and_undone(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var first = await server.GuestAsync();
        var second = await server.GuestAsync();
        // The account's own id serves as its display name, a known value to look for in the list
        // later.
        using (var named = await server.PutAsync(AccountRoutes.DisplayName, new UpdateDisplayNameRequest(first.AccountId), first.SessionTicket))
        {
            Assert.True(named.IsSuccessStatusCode);
        }
        // Five seconds of slack at both ends allow for a small difference between the clocks.
        var before = DateTimeOffset.UtcNow.AddSeconds(-5);

        await server.BlockAsync(player, first.AccountId);
        await server.BlockAsync(player, second.AccountId);
        // Blocking again is no error and keeps one entry.
        await server.BlockAsync(player, first.AccountId);
        var listed = await ListAsync(server, player);
        await server.UnblockAsync(player, second.AccountId);
        var afterUnblock = await ListAsync(server, player);

        // The repeated block did not move the first account: it stays behind the second, which was
        // blocked after it.
        Assert.Equal([second.AccountId, first.AccountId], listed.Select(b => b.AccountId));
        Assert.Equal(first.AccountId, listed[1].DisplayName);
        Assert.All(listed, b => Assert.InRange(b.BlockedAt, before, DateTimeOffset.UtcNow.AddSeconds(5)));
        Assert.Equal([first.AccountId], afterUnblock.Select(b => b.AccountId));
        // A block is one-sided and does not appear in the blocked account's own list.
        Assert.Empty(await ListAsync(server, first));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Blocking_refuses_what_cannot_be_done(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var others = new List<LoginResponse>();
        // The loop makes one account more than the list can hold; the last one is kept for the
        // refused attempt.
        for (var i = 0; i <= SocialLimitsFixture.MaxBlocked; i++)
        {
            others.Add(await server.GuestAsync());
        }
        foreach (var other in others.Take(SocialLimitsFixture.MaxBlocked))
        {
            await server.BlockAsync(player, other.AccountId);
        }

        // The list is already full when all three posts arrive, yet blocking oneself and blocking
        // an unknown account still get their own errors. Those refusals therefore take precedence
        // over the limit.
        using var full = await server.PostAsync(AccountRoutes.Blocked, new BlockRequest(others[^1].AccountId), player.SessionTicket);
        using var self = await server.PostAsync(AccountRoutes.Blocked, new BlockRequest(player.AccountId), player.SessionTicket);
        using var unknown = await server.PostAsync(AccountRoutes.Blocked, new BlockRequest("0000000000000000"), player.SessionTicket);
        // The last account was refused above, so it is not on the list and there is nothing to
        // undo.
        using var notBlocked = await server.DeleteAsync(AccountRoutes.BlockedAccount(others[^1].AccountId), player.SessionTicket);
        using var anonymous = await server.GetAsync(AccountRoutes.Blocked);

        Assert.Equal(AccountErrors.BlockLimitReached, (await TestServer.ReadError(full, HttpStatusCode.Conflict)).Error);
        Assert.Equal(AccountErrors.InvalidRequest, (await TestServer.ReadError(self, HttpStatusCode.BadRequest)).Error);
        Assert.Equal(AccountErrors.AccountNotFound, (await TestServer.ReadError(unknown, HttpStatusCode.NotFound)).Error);
        Assert.Equal(AccountErrors.NotBlocked, (await TestServer.ReadError(notBlocked, HttpStatusCode.NotFound)).Error);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    [Fact]
    public async Task Friend_requests_are_limited_per_account_a_minute()
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        var statuses = new List<HttpStatusCode>();
        // One request more than the limit is sent, so exactly the last should be refused.
        for (var i = 0; i <= SocialLimitsFixture.MaxFriendRequestsPerMinute; i++)
        {
            // A new guest each time keeps every request valid in itself, leaving the limit as the
            // only reason to refuse.
            var friend = await server.GuestAsync();
            using var added = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(friend.AccountId), player.SessionTicket);
            statuses.Add(added.StatusCode);
            if (added.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Equal(AccountErrors.TooManyRequests, (await TestServer.ReadError(added, HttpStatusCode.TooManyRequests)).Error);
                // Delta is filled only when the header gives seconds rather than a date. The wait
                // must be at least a second and no longer than the one-minute window.
                Assert.InRange(added.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
            }
        }
        // A second account still gets through, even when adding the player who has run out, so the
        // limit counts the sender and not the target.
        var other = await server.GuestAsync();
        using var othersRequest = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(player.AccountId), other.SessionTicket);

        // Comparing the whole sequence also proves that no earlier request was refused.
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.NoContent, SocialLimitsFixture.MaxFriendRequestsPerMinute).Append(HttpStatusCode.TooManyRequests), statuses);
        Assert.Equal(HttpStatusCode.NoContent, othersRequest.StatusCode);
    }

    private static async Task<IReadOnlyList<BlockedAccount>> ListAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(AccountRoutes.Blocked, player.SessionTicket);
        return (await TestServer.Read<BlockedResponse>(response)).Blocked;
    }
}
