using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The menu's game-kind buttons (two seats, four seats, private room, against the computer): the menu's
/// ShowGameConfiguration, kept here with the table screen it opens.
/// </summary>
public sealed class GameKindChooser : Component
{
    /// <summary>The table screen.</summary>
    public GameObject? GameConfigurationScreen;

    /// <summary>Remembers the kind (0 to 3, as <see cref="MyGameType"/>) and opens the table screen.</summary>
    public void ShowGameConfiguration(int kind)
    {
        if (!Enum.IsDefined((MyGameType)kind))
        {
            Game.Log.Warning($"Ignored an unknown game kind {kind}.");
            return;
        }
        GameManager.Instance.type = (MyGameType)kind;
        if (GameConfigurationScreen is null)
        {
            Game.Log.Error("The menu has no table screen to open.");
            return;
        }
        GameConfigurationScreen.SetActive(true);
    }
}
