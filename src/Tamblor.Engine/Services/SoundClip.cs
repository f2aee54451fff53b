/*
 * Pairs a sample array with its rate; the array is kept without copying, so later changes to it
 * show in the clip.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>A short mono sound, made by code, as 16-bit samples.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    [SuppressMessage("Performance", "CA1819:Properties should not return arrays", Justification = "The clip's samples themselves, handed to the audio device without a copy.")]
    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>
    /// The cast avoids integer division: 22050 samples at a rate of 44100 give 0.5, not 0.
    /// </summary>
    public float Seconds => Samples.Length / (float)SampleRate;
}
