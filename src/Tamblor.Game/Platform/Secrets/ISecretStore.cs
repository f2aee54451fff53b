namespace Tamblor.Game.Platform.Secrets;

/// <summary>
/// Protected storage for the few secrets the game keeps between runs (the remembered password, the social
/// access token). Calls run off the loop; completions are plain tasks for the caller to await on its loop.
/// </summary>
public interface ISecretStore
{
    /// <summary>The secret under <paramref name="name"/>, or null when none is stored.</summary>
    Task<string?> ReadAsync(string name);

    Task WriteAsync(string name, string secret);

    Task DeleteAsync(string name);
}
