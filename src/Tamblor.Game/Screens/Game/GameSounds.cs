using Tamblor.Engine;

namespace Tamblor.Game.Screens.Game;

/// <summary>The board screen's own sounds, synthesised once per process and shared.</summary>
public static class GameSounds
{
    private const int Rate = 22050;

    /// <summary>The local player's turn: a rising two-note chime.</summary>
    public static readonly SoundClip MyTurn = Notes("my-turn", [659.25f, 987.77f], 0.12f, 9f);

    /// <summary>Another seat's turn: one soft low note.</summary>
    public static readonly SoundClip OpponentTurn = Notes("opponent-turn", [392f], 0.14f, 16f);

    /// <summary>
    /// A quarter of the countdown left: a clock ticking through the last five seconds, which the countdown cuts
    /// off when it pauses, empties or hides.
    /// </summary>
    public static readonly SoundClip TimerWarning = Notes("timer-warning", Enumerable.Repeat(1318.5f, 20).ToArray(), 0.25f, 30f);

    public static readonly SoundClip Win = Notes("win", [523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f], 0.13f, 6f);

    public static readonly SoundClip PlayerLeft = Notes("player-left", [587.33f, 440f, 293.66f], 0.12f, 12f);

    private static SoundClip Notes(string name, float[] notes, float noteSeconds, float decay)
    {
        var perNote = (int)(Rate * noteSeconds);
        var samples = new short[perNote * notes.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < perNote; i++)
            {
                var t = i / (float)Rate;
                var attack = Math.Min(1f, i / (Rate * 0.004f));
                var tone = MathF.Sin(2f * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(4f * MathF.PI * notes[n] * t);
                samples[n * perNote + i] = (short)(Math.Clamp(tone * 0.4f * attack * MathF.Exp(-t * decay), -1f, 1f) * short.MaxValue);
            }
        }
        return new SoundClip(name, samples, Rate);
    }
}
