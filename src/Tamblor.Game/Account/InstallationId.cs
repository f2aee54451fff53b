using Tamblor.Engine;

namespace Tamblor.Game.Account;

/// <summary>The random id that binds a guest account to this installation: created at the first guest sign-in and kept.</summary>
public static class InstallationId
{
    public static string GetOrCreate(PreferenceStore preferences)
    {
        var id = preferences.GetString(LoggedTypes.InstallationIdKey);
        if (id.Length > 0)
        {
            return id;
        }
        id = Guid.NewGuid().ToString("D");
        preferences.SetString(LoggedTypes.InstallationIdKey, id);
        preferences.Save();
        return id;
    }
}
