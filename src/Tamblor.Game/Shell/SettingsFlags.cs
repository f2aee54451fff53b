using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>
/// How the settings switches are kept on the device: an integer per switch, 0 (or no key) for on and 1 for off,
/// so a fresh installation and a device whose keys were deleted have every switch on.
/// </summary>
public static class SettingsFlags
{
    public const int On = 0;
    public const int Off = 1;

    /// <summary>For the readers of a setting: on only when the stored flag is 0 or missing.</summary>
    public static bool IsOn(PreferenceStore preferences, string key) => preferences.GetInt(key, On) == On;

    /// <summary>For the settings window's switches: off only when the stored flag is 1.</summary>
    public static bool IsSwitchedOff(PreferenceStore preferences, string key) => preferences.GetInt(key, On) == Off;

    /// <summary>Stores 1 minus the switch state: on as 0, off as 1.</summary>
    public static void Store(PreferenceStore preferences, string key, bool on) => preferences.SetInt(key, on ? On : Off);
}
