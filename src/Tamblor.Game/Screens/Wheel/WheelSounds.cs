/*
 * Generates two clips as 16-bit samples when the class is initialised: Click makes one short
 * decaying tone, Chime mixes several overlapping ones, and both pass through ToSample.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>The wheel's sounds, synthesised once per process: the pointer's tick on each spoke and the prize's chime.</summary>
public static class WheelSounds
{
    private const int Rate = 22050;

    public static readonly SoundClip Tick = Click("wheel-tick", 2100f);

    public static readonly SoundClip Prize = Chime("wheel-prize", [783.99f, 1046.5f, 1318.5f, 1567.98f], 0.1f);

    private static SoundClip Click(string name, float frequency)
    {
        var samples = new short[(int)(Rate * 0.025f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            samples[i] = ToSample(MathF.Sin(2f * MathF.PI * frequency * t) * MathF.Exp(-t * 220f) * 0.5f);
        }
        return new SoundClip(name, samples, Rate);
    }

    // Each note rings on under the next, like a small bell.
    private static SoundClip Chime(string name, float[] notes, float gap)
    {
        var step = (int)(Rate * gap);
        // Four notes 2205 samples apart plus half a second of tail give 19845 samples, or 0.9
        // seconds, so the last note, starting at 0.3, rings for 0.6.
        var samples = new short[step * notes.Length + Rate / 2];
        var mix = new float[samples.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i + n * step < mix.Length; i++)
            {
                var t = i / (float)Rate;
                // The ramp over the first 40 samples, about 1.8 ms, softens each note's start, and
                // the decay keeps the sum of the overlapping notes below full scale.
                mix[n * step + i] += MathF.Sin(2f * MathF.PI * notes[n] * t) * MathF.Exp(-t * 7f) * MathF.Min(1f, i / 40f) * 0.3f;
            }
        }
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = ToSample(mix[i]);
        }
        return new SoundClip(name, samples, Rate);
    }

    /// <summary>
    /// Clamping first keeps the cast within a short's range: 1 becomes 32767 and -1 becomes -32767.
    /// </summary>
    private static short ToSample(float value) => (short)(Math.Clamp(value, -1f, 1f) * short.MaxValue);
}
