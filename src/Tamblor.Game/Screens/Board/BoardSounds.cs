/*
 * Computes the board's sounds from formulas and keeps the finished clips in static fields. Each
 * generator fills a buffer of 16-bit samples at the shared rate, passes its values through
 * ToSample and wraps the buffer in a SoundClip. The work is done when the class is initialised,
 * not when a sound is played.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Board;

/// <summary>The board's sounds, synthesised once per process and shared, since clips never change.</summary>
public static class BoardSounds
{
    private const int Rate = 22050;

    /// <summary>Step clicks, used in turn so that a walk does not sound mechanical.</summary>
    public static readonly SoundClip[] Steps = [Click("pawn-step-1", 1400f), Click("pawn-step-2", 1250f), Click("pawn-step-3", 1550f)];

    public static readonly SoundClip Captured = Sweep("pawn-captured", 900f, 180f, 0.35f);

    public static readonly SoundClip Home = Arpeggio("pawn-home", [523.25f, 659.25f, 783.99f, 1046.5f], 0.09f);

    public static readonly SoundClip DiceRoll = Rattle("dice-roll", 0.45f);

    private static SoundClip Click(string name, float frequency)
    {
        var samples = new short[(int)(Rate * 0.04f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            // Falls to exp(-4.8), under 1 % of the start, by the end of the 0.04 s, so the click
            // dies away instead of being cut off.
            var envelope = MathF.Exp(-t * 120f);
            samples[i] = ToSample(MathF.Sin(2f * MathF.PI * frequency * t) * envelope * 0.6f);
        }
        return new SoundClip(name, samples, Rate);
    }

    private static SoundClip Sweep(string name, float from, float to, float seconds)
    {
        var samples = new short[(int)(Rate * seconds)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var progress = i / (float)samples.Length;
            // The phase is summed sample by sample because the pitch keeps moving; putting a
            // changing frequency into sin(2πft) would give the wrong pitch.
            phase += 2f * MathF.PI * (from + (to - from) * progress) / Rate;
            samples[i] = ToSample(MathF.Sin(phase) * (1f - progress) * 0.5f);
        }
        return new SoundClip(name, samples, Rate);
    }

    private static SoundClip Arpeggio(string name, float[] notes, float noteSeconds)
    {
        var perNote = (int)(Rate * noteSeconds);
        var samples = new short[perNote * notes.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < perNote; i++)
            {
                // Time restarts with each note, so each one is struck afresh and has faded to
                // about 20 % after its 0.09 s.
                var t = i / (float)Rate;
                samples[n * perNote + i] = ToSample(MathF.Sin(2f * MathF.PI * notes[n] * t) * MathF.Exp(-t * 18f) * 0.5f);
            }
        }
        return new SoundClip(name, samples, Rate);
    }

    // A dice tumbling: short noise bursts that come faster and fade, from a fixed seed so every run sounds alike.
    private static SoundClip Rattle(string name, float seconds)
    {
        var samples = new short[(int)(Rate * seconds)];
        var noise = new UniformRandom(0x5EED);
        var next = 0;
        var gap = (int)(Rate * 0.06f);
        while (next < samples.Length)
        {
            // The last burst is shortened to what is left of the buffer, so the writes stay inside
            // it.
            var burst = Math.Min((int)(Rate * 0.012f), samples.Length - next);
            var loudness = 0.55f * (1f - next / (float)samples.Length);
            for (var i = 0; i < burst; i++)
            {
                samples[next + i] = ToSample((noise.Value * 2f - 1f) * loudness * MathF.Exp(-i / (float)burst * 4f));
            }
            next += gap;
            // The gap shrinks from 1323 samples by 110 a burst and stops at 551, still longer than
            // a burst's 264, so bursts never overlap.
            gap = Math.Max((int)(Rate * 0.025f), gap - (int)(Rate * 0.005f));
        }
        return new SoundClip(name, samples, Rate);
    }

    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
}
