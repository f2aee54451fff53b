using Tamblor.Engine;

namespace Tamblor.Game.Platform.Voice;

/// <summary>
/// The audio devices the host gives the game instance's voice chat: the window host installs the machine's, a
/// test its own sources and sinks. None installed means no capture and silence.
/// </summary>
public static class VoiceAudioDevices
{
    private static readonly InstanceLocal<IVoiceAudioDevices> slot = new();

    public static IVoiceAudioDevices? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
