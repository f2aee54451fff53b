using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>What a host (the window or the headless runner) supplies to a game instance.</summary>
public interface IHostPlatform
{
    /// <summary>Starts <see cref="PlayingSound.Clip"/>; overlapping starts of one clip play side by side.</summary>
    void PlaySound(PlayingSound sound, float volume);

    /// <summary>Silences that one start at once, if it still plays.</summary>
    void StopSound(PlayingSound sound);

    [SuppressMessage("Design", "CA1054:URI-like parameters should not be strings", Justification = "Links come from the game as text; each host checks one before opening it.")]
    void OpenUrl(string url);

    void Quit();

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    void CaptureScreen(string pngPath);

    /// <summary>Makes the device vibrate or shake, as the platform can.</summary>
    void Vibrate();

    ITextMeasurer TextMeasurer { get; }
}
