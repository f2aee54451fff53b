namespace Tamblor.Game.Platform.Facebook;

/// <summary>
/// The Facebook sign-in screen shown over the game: asks for the social account's e-mail and password (and a name
/// the first time). <see cref="Ask"/> answers once: the entered credentials, or null when the player cancelled.
/// A refused attempt comes back through <see cref="ShowError"/> and the screen asks again.
/// </summary>
public interface ISocialLoginPrompt
{
    void Ask(Action<SocialCredentials?> answer);

    void ShowError(string message);

    /// <summary>Shows that the entered credentials are being checked.</summary>
    void ShowBusy(bool busy);

    void Close();
}

public sealed record SocialCredentials(string Email, string Password, string? Name);
