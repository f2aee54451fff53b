using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Shell;

/// <summary>
/// The voice switches of the open match screen, so the settings window can keep them in step: the match screen
/// registers its microphone and loudspeaker toggles when it opens and withdraws them when it closes.
/// </summary>
public sealed class MatchVoiceSwitches
{
    private static readonly InstanceLocal<MatchVoiceSwitches> slot = new();

    private MatchVoiceSwitches(Toggle microphone, Toggle speaker)
    {
        micToggle = microphone;
        soundToggle = speaker;
    }

    public Toggle micToggle { get; }

    public Toggle soundToggle { get; }

    /// <summary>The open match screen's switches; null when no match screen is open.</summary>
    public static MatchVoiceSwitches? Open => slot.ValueOrNull is { } open && !open.micToggle.IsDestroyed && !open.soundToggle.IsDestroyed ? open : null;

    public static void Opened(Toggle microphone, Toggle speaker) => slot.Value = new MatchVoiceSwitches(microphone, speaker);

    public static void Closed() => slot.Clear();
}
