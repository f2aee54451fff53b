using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Chat;

/// <summary>Friends lists through the account API, the way the game makes them.</summary>
public static class Friendships
{
    /// <summary>The player lists the friend: the friend may then see the player's status, and either may write to the other.</summary>
    public static async Task ListFriendAsync(this TestServer server, LoginResponse player, string friendAccountId)
    {
        using var response = await server.PostAsync(AccountRoutes.Friends, new AddFriendRequest(friendAccountId), player.SessionTicket);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }

    public static async Task UnlistFriendAsync(this TestServer server, LoginResponse player, string friendAccountId)
    {
        using var response = await server.DeleteAsync(AccountRoutes.Friends + "/" + friendAccountId, player.SessionTicket);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }
}
