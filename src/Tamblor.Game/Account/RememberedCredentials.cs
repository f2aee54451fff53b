using Tamblor.Engine;
using Tamblor.Game.Platform.Secrets;

namespace Tamblor.Game.Account;

/// <summary>
/// The e-mail account remembered for automatic sign-in: the address in the preferences, the password in protected
/// storage. A password that an earlier version left in the plain preferences is moved to protected storage the
/// first time it is needed.
/// </summary>
public static class RememberedCredentials
{
    public const string PasswordSecretName = "email_account_password";

    public static bool HasEmail(PreferenceStore preferences) => preferences.GetString(LoggedTypes.EmailKey).Length > 0;

    /// <summary>The remembered address and password; the password is null when none could be found.</summary>
    public static async Task<(string Email, string? Password)> ReadAsync(GameInstance game)
    {
        var preferences = game.Preferences;
        var email = preferences.GetString(LoggedTypes.EmailKey);
        var secrets = ProtectedSecrets.Current;
        if (preferences.HasKey(LoggedTypes.LegacyPasswordKey))
        {
            var legacy = preferences.GetString(LoggedTypes.LegacyPasswordKey);
            if (await TryAsync(game, () => secrets.WriteAsync(PasswordSecretName, legacy), "moving the old remembered password"))
            {
                preferences.DeleteKey(LoggedTypes.LegacyPasswordKey);
                preferences.Save();
                game.Log.Info("Moved the remembered password from the preferences to protected storage.");
            }
            return (email, legacy);
        }
        string? password = null;
        await TryAsync(game, async () => password = await secrets.ReadAsync(PasswordSecretName), "reading the remembered password");
        return (email, password);
    }

    /// <summary>Remembers the address now and the password as soon as protected storage has it.</summary>
    public static void Remember(GameInstance game, string email, string password)
    {
        game.Preferences.SetString(LoggedTypes.EmailKey, email);
        game.Preferences.DeleteKey(LoggedTypes.LegacyPasswordKey);
        _ = TryAsync(game, () => ProtectedSecrets.Current.WriteAsync(PasswordSecretName, password), "remembering the password");
    }

    /// <summary>Forgets the address and the password.</summary>
    public static void Forget(GameInstance game)
    {
        game.Preferences.DeleteKey(LoggedTypes.EmailKey);
        game.Preferences.DeleteKey(LoggedTypes.LegacyPasswordKey);
        ForgetPassword(game);
    }

    public static void ForgetPassword(GameInstance game) =>
        _ = TryAsync(game, () => ProtectedSecrets.Current.DeleteAsync(PasswordSecretName), "forgetting the remembered password");

    private static async Task<bool> TryAsync(GameInstance game, Func<Task> action, string what)
    {
        try
        {
            await action();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SecretStoreException)
        {
            game.Log.Error($"Protected storage failed while {what}: {ex.Message}");
            return false;
        }
    }
}
