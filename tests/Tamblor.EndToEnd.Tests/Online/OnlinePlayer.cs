using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>A complete game instance with the realtime connections installed, as the app runs online.</summary>
public static class OnlinePlayer
{
    /// <summary>Starts an instance; with the <paramref name="folder"/> of an earlier one, it is the next start of that installation.</summary>
    public static GameClient Start(Uri server, string? folder = null)
    {
        var client = GameClient.Start(server, folder);
        client.Run(() => RealtimeConnections.Install(client.Game));
        return client;
    }

    /// <summary>Signs in as a new guest and waits until the rooms lobby and the chat are both up.</summary>
    public static GameClient SignedIn(Uri server)
    {
        var client = Start(server);
        client.SignInAsGuest();
        WaitOnline(client);
        return client;
    }

    public static void WaitOnline(GameClient client) =>
        client.WaitUntil(() => PlayFabManager.instance is { } online && online.isInMaster && online.isInLobby && online.chatClient?.CanChat == true, "the lobby and the chat");

    /// <summary>The menu shows the loaded record and the lobby and the chat are up: the state a sign-in ends in.</summary>
    public static bool AtMenuOnline(GameClient device) => device.Run(() =>
        device.Game.Scenes.ActiveScene == PlayFabManager.MenuScene && GameManager.Instance.myPlayerData.IsLoaded
        && PlayFabManager.instance is { } online && online.isInMaster && online.isInLobby && online.chatClient?.CanChat == true);
}
