using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>Maintenance control: forgets every local preference of this device, so all settings read as on again.</summary>
public sealed class ClearPlayerPrefs : Component
{
    public void clear()
    {
        Game.Preferences.DeleteAll();
        Game.Preferences.Save();
        Game.Log.Info("All local preferences deleted.");
    }
}
