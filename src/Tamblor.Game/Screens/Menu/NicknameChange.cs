using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// A new nickname from the menu: the account's display name is set to its account id (the readable name never
/// becomes it), then "PlayerName" is written; only when both succeed does the name change here. A failure only logs.
/// </summary>
public static class NicknameChange
{
    public static void Start(GameInstance game, string name, Action changed)
    {
        if (AccountServices.Current is not { } service || PlayFabManager.instance is not { } manager)
        {
            game.Log.Error("The nickname cannot change: no account service.");
            return;
        }
        service.UpdateUserTitleDisplayName(manager.PlayFabId,
            () => service.UpdateUserData(
                new Dictionary<string, string> { [MyPlayerData.PlayerName] = name },
                _ =>
                {
                    var record = GameManager.Instance.myPlayerData;
                    if (record.data is { } map && map.TryGetValue(MyPlayerData.PlayerName, out var old))
                    {
                        map[MyPlayerData.PlayerName] = old with { Value = name };
                    }
                    changed();
                },
                error => game.Log.Error("Data updated error " + error.Message)),
            error => game.Log.Error("Title Display name updated error: " + error.Code));
    }
}
