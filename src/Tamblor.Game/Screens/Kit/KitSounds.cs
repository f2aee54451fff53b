using Tamblor.Engine;

namespace Tamblor.Game.Screens.Kit;

/// <summary>The menu screens' short sounds, synthesised once per process: taps, and players arriving and leaving.</summary>
public static class KitSounds
{
    private const int Rate = 22050;

    public static readonly SoundClip Tap = Tone("ui-tap", [880f], 0.05f, decay: 90f);

    public static readonly SoundClip PlayerJoined = Tone("player-joined", [659.25f, 987.77f], 0.09f, decay: 22f);

    public static readonly SoundClip PlayerLeft = Tone("player-left", [587.33f, 392f], 0.11f, decay: 18f);

    // Notes one after another, each a sine with a soft start and an exponential fade.
    private static SoundClip Tone(string name, float[] notes, float noteSeconds, float decay)
    {
        var perNote = (int)(Rate * noteSeconds);
        var attack = Rate / 400;
        var samples = new short[perNote * notes.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < perNote; i++)
            {
                var t = i / (float)Rate;
                var envelope = MathF.Min(1f, i / (float)attack) * MathF.Exp(-t * decay);
                var value = MathF.Sin(2f * MathF.PI * notes[n] * t) * envelope * 0.45f;
                samples[n * perNote + i] = (short)(Math.Clamp(value, -1f, 1f) * short.MaxValue);
            }
        }
        return new SoundClip(name, samples, Rate);
    }
}
