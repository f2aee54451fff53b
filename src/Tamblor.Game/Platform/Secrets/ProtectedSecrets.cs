/*
 * Keeps each secret in the desktop service or in a local file and decides per call which of the
 * two is used. Reads ask the service first and then the file, writes prefer the service, and
 * deletes go to both. Current builds the pair for the running instance through CreateForCurrent,
 * which looks for the service's tool once.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Platform.Secrets;

/// <summary>
/// The instance's protected storage: the desktop Secret Service when it is reachable, otherwise (or when a call
/// to it fails) a file only the user can read, kept beside the instance's preferences.
/// </summary>
public sealed class ProtectedSecrets : ISecretStore
{
    public const string FileName = "secrets.json";

    private static readonly InstanceLocal<ISecretStore> slot = new(CreateForCurrent);

    /// <summary>
    /// Null when no tool was found; every operation then goes to the file alone.
    /// </summary>
    private readonly SecretServiceStore? service;
    private readonly UserOnlyFileSecretStore file;
    private readonly Logger log;

    public ProtectedSecrets(SecretServiceStore? service, UserOnlyFileSecretStore file, Logger log)
    {
        this.service = service;
        this.file = file;
        this.log = log;
    }

    /// <summary>The running instance's protected storage, created at first use unless one was set.</summary>
    public static ISecretStore Current
    {
        get => slot.Value;
        set => slot.Value = value;
    }

    public async Task<string?> ReadAsync(string name)
    {
        if (service is not null)
        {
            try
            {
                // A null answer also falls through to the file, because a secret written while the
                // service was failing was put there.
                if (await service.ReadAsync(name).ConfigureAwait(false) is { } secret)
                {
                    return secret;
                }
            }
            catch (SecretStoreException ex)
            {
                log.Warning($"The desktop secret service could not be read, trying the local secrets file: {ex.Message}");
            }
        }
        return await file.ReadAsync(name).ConfigureAwait(false);
    }

    public async Task WriteAsync(string name, string secret)
    {
        if (service is not null)
        {
            try
            {
                await service.WriteAsync(name, secret).ConfigureAwait(false);
                // Drops a copy left by an earlier fallback. It comes after the service write, so a
                // refused write cannot cost the only stored copy.
                await file.DeleteAsync(name).ConfigureAwait(false);
                return;
            }
            catch (SecretStoreException ex)
            {
                log.Warning($"The desktop secret service refused the secret, keeping it in the user-only secrets file: {ex.Message}");
            }
        }
        await file.WriteAsync(name, secret).ConfigureAwait(false);
    }

    public async Task DeleteAsync(string name)
    {
        if (service is not null)
        {
            try
            {
                await service.DeleteAsync(name).ConfigureAwait(false);
            }
            catch (SecretStoreException ex)
            {
                log.Warning($"The desktop secret service could not delete a secret: {ex.Message}");
            }
        }
        // Runs whether or not the service call succeeded, since a copy left in the file would be
        // found by the next read.
        await file.DeleteAsync(name).ConfigureAwait(false);
    }

    private static ProtectedSecrets CreateForCurrent()
    {
        var game = GameInstance.Require();
        // The folder holds the secrets file and also serves as the service's profile attribute, so
        // instances with different preference folders do not share entries.
        var folder = Path.GetDirectoryName(Path.GetFullPath(game.Preferences.FilePath))!;
        var tool = SecretServiceStore.FindTool();
        var service = tool is null ? null : new SecretServiceStore(tool, folder);
        game.Log.Info(service is null ? "Protected storage: user-only secrets file." : "Protected storage: desktop secret service.");
        return new ProtectedSecrets(service, new UserOnlyFileSecretStore(Path.Combine(folder, FileName), game.Log), game.Log);
    }
}
