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

    public static async Task BlockAsync(this TestServer server, LoginResponse player, string otherAccountId)
    {
        using var response = await server.PostAsync(AccountRoutes.Blocked, new BlockRequest(otherAccountId), player.SessionTicket);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }

    public static async Task UnblockAsync(this TestServer server, LoginResponse player, string otherAccountId)
    {
        using var response = await server.DeleteAsync(AccountRoutes.BlockedAccount(otherAccountId), player.SessionTicket);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }

    /// <summary>The name the game shows for the player, which an invitation must carry.</summary>
    public static async Task NamePlayerAsync(this TestServer server, LoginResponse player, string name)
    {
        var record = new UpdateUserDataRequest(new Dictionary<string, string> { ["PlayerName"] = name });
        using var response = await server.PutAsync(AccountRoutes.UserData(player.AccountId), record, player.SessionTicket);
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {await response.Content.ReadAsStringAsync()}");
    }
}
