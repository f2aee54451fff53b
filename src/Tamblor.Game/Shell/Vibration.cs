using Tamblor.Engine;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Shell;

/// <summary>
/// The vibration setting's effect. A device that can vibrate buzzes; the desktop cannot, so the picture the
/// player is looking at (the local dice when it becomes ready) gives a short shake instead.
/// </summary>
public static class Vibration
{
    /// <summary>Buzzes and shakes <paramref name="shaken"/>, unless vibrations are switched off.</summary>
    public static void Vibrate(GameObject shaken)
    {
        var game = shaken.Game;
        if (!SettingsFlags.IsOn(game.Preferences, StaticStrings.VibrationsKey))
        {
            return;
        }
        game.Vibrate();
        (shaken.GetComponent<VibrationShake>() ?? shaken.AddComponent<VibrationShake>()).Shake();
    }
}
