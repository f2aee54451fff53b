using Raylib_cs;
using Tamblor.Engine;

namespace Tamblor.Desktop.Audio;

/// <summary>
/// Plays the game's sound clips through Raylib. Each clip becomes a Raylib sound the first time it plays, with a
/// few aliases sharing its samples so quick repeats overlap instead of cutting each other off. Without an
/// output device everything is silently skipped.
/// </summary>
internal sealed class SoundPlayer : IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<SoundClip, Voices> clips = [];
    private readonly Logger log;

    public SoundPlayer(Logger log)
    {
        this.log = log;
        if (!AudioDeviceProbe.HasOutput())
        {
            log.Info("No audio output device found; the game runs without sound.");
            return;
        }
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Info("The audio device could not be opened; the game runs without sound.");
        }
    }

    public bool IsReady { get; }

    public void Play(PlayingSound playing, float volume)
    {
        var clip = playing.Clip;
        if (!IsReady || clip.Samples.Length == 0)
        {
            return;
        }
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            clips[clip] = voices;
        }
        var sound = voices.Start(playing);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    /// <summary>Stops the voice still playing that start; a voice since taken by a later start plays on.</summary>
    public void Stop(PlayingSound playing)
    {
        if (clips.TryGetValue(playing.Clip, out var voices) && voices.VoiceOf(playing) is { } sound && Raylib.IsSoundPlaying(sound))
        {
            Raylib.StopSound(sound);
        }
    }

    public void Dispose()
    {
        foreach (var voices in clips.Values)
        {
            voices.Unload();
        }
        clips.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private unsafe Voices Load(SoundClip clip)
    {
        Sound source;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // Raylib copies the samples into the sound's own buffer.
            source = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(source))
        {
            log.Warning($"Sound {clip.Name} could not be loaded.");
            return new Voices([source]);
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = source;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(source);
        }
        return new Voices(voices);
    }

    private sealed class Voices(Sound[] sounds)
    {
        private readonly PlayingSound?[] owners = new PlayingSound?[sounds.Length];
        private int next;

        /// <summary>Gives <paramref name="playing"/> a voice that is free, or else the one that started longest ago.</summary>
        public Sound Start(PlayingSound playing)
        {
            var chosen = next;
            for (var i = 0; i < sounds.Length; i++)
            {
                var candidate = (next + i) % sounds.Length;
                if (!Raylib.IsSoundPlaying(sounds[candidate]))
                {
                    chosen = candidate;
                    break;
                }
            }
            next = (chosen + 1) % sounds.Length;
            owners[chosen] = playing;
            return sounds[chosen];
        }

        public Sound? VoiceOf(PlayingSound playing)
        {
            var index = Array.IndexOf(owners, playing);
            return index < 0 ? null : sounds[index];
        }

        public void Unload()
        {
            for (var i = sounds.Length - 1; i > 0; i--)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }
            Raylib.UnloadSound(sounds[0]);
        }
    }
}
