/*
 * Exercises the friend list and display name endpoints over HTTP, with SQLite and with Postgres as
 * the store. Every test takes its server from the shared class fixture and signs in fresh guests,
 * so no test depends on another's friends. Each call carries the session ticket of the account
 * that acts, and ListAsync reads the list back afterwards to show what the call changed.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Accounts;

public sealed class FriendsTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_friend_is_added_one_way_listed_with_display_name_and_removed(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var friend = await server.GuestAsync();
        // The friend's own account id doubles as its display name, so the listing below must carry
        // the same string as both id and name.
        using (var named = await server.PutAsync(AccountRoutes.DisplayName, new UpdateDisplayNameRequest(friend.AccountId), friend.SessionTicket))
        {
            Assert.Equal(friend.AccountId, (await TestServer.Read<UpdateDisplayNameResponse>(named)).DisplayName);
        }

        using var added = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(friend.AccountId), player.SessionTicket);
        Assert.Equal(HttpStatusCode.NoContent, added.StatusCode);

        // The comparison covers every field of the entry, so the list must hold exactly this one
        // friend.
        Assert.Equal([new FriendInfo(friend.AccountId, friend.AccountId, true, null, null)], await ListAsync(server, player));
        // Adding is one way: the friend gets no entry for the player in return.
        Assert.Empty(await ListAsync(server, friend));

        using var removed = await server.DeleteAsync(AccountRoutes.Friend(friend.AccountId), player.SessionTicket);
        Assert.Equal(HttpStatusCode.NoContent, removed.StatusCode);
        Assert.Empty(await ListAsync(server, player));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Adding_and_removing_refuse_what_cannot_be_done(StoreKind store)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();
        var friend = await server.GuestAsync();
        (await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(friend.AccountId), player.SessionTicket)).Dispose();

        // Repeats the add made during setup, so the conflict comes from the existing entry.
        using var again = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(friend.AccountId), player.SessionTicket);
        using var self = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(player.AccountId), player.SessionTicket);
        using var unknown = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest("0000000000000000"), player.SessionTicket);
        // The direction is reversed on purpose. The player lists the friend, but the friend never
        // added the player, so there is nothing for this delete to remove.
        using var notFriend = await server.DeleteAsync(AccountRoutes.Friend(player.AccountId), friend.SessionTicket);

        Assert.Equal(AccountErrors.AlreadyFriends, (await TestServer.ReadError(again, HttpStatusCode.Conflict)).Error);
        Assert.Equal(AccountErrors.InvalidRequest, (await TestServer.ReadError(self, HttpStatusCode.BadRequest)).Error);
        Assert.Equal(AccountErrors.AccountNotFound, (await TestServer.ReadError(unknown, HttpStatusCode.NotFound)).Error);
        Assert.Equal(AccountErrors.NotFriends, (await TestServer.ReadError(notFriend, HttpStatusCode.NotFound)).Error);
    }

    /// <summary>
    /// Each name breaks a different rule: 2 characters is too short, 26 is too long, then come
    /// surrounding spaces and an embedded tab.
    /// </summary>
    public static TheoryData<string> BadDisplayNames => new() { "ab", new string('n', 26), " padded ", "tab\there" };

    [Theory, OnSqlite(nameof(BadDisplayNames)), OnPostgres(nameof(BadDisplayNames))]
    public async Task Display_names_outside_the_rules_are_refused(StoreKind store, string name)
    {
        var server = await fixture.ServerAsync(store);
        var player = await server.GuestAsync();

        using var response = await server.PutAsync(AccountRoutes.DisplayName, new UpdateDisplayNameRequest(name), player.SessionTicket);

        Assert.Equal(AccountErrors.InvalidDisplayName, (await TestServer.ReadError(response, HttpStatusCode.BadRequest)).Error);
    }

    private static async Task<IReadOnlyList<FriendInfo>> ListAsync(TestServer server, LoginResponse player)
    {
        using var response = await server.GetAsync(AccountRoutes.Friends, player.SessionTicket);
        return (await TestServer.Read<FriendsResponse>(response)).Friends;
    }
}
