namespace Tamblor.Desktop.Audio;

/// <summary>
/// Whether this machine seems to have somewhere to play sound. On Linux that is a sound server socket or an
/// ALSA playback device; asking Raylib to open a device on a machine without either only fills the log with
/// ALSA errors.
/// </summary>
internal static class AudioDeviceProbe
{
    public static bool HasOutput() => HasDevice('p');

    /// <summary>Whether this machine seems to have a microphone: a sound server, or an ALSA capture device.</summary>
    public static bool HasInput() => HasDevice('c');

    // 'p' for playback, 'c' for capture, as ALSA names its device files.
    private static bool HasDevice(char direction)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        try
        {
            return Directory.Exists("/dev/snd")
                && Directory.EnumerateFiles("/dev/snd", "pcmC*D*" + direction).Any();
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
