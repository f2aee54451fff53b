using System.Numerics;
using MathNet.Numerics.IntegralTransforms;
using Tamblor.Game.Voice;

namespace Tamblor.EndToEnd.Tests.Voice;

/// <summary>What a recording holds by pitch: the strongest tones of its spectrum, and the strength near any pitch.</summary>
public sealed class Spectrum
{
    private const int Size = 16384;
    private readonly double[] magnitudes;

    public Spectrum(short[] recording)
    {
        Assert.True(recording.Length >= Size, $"Only {recording.Length} samples were played, {Size} needed.");
        var window = recording[^Size..];
        var bins = new Complex[Size];
        for (var i = 0; i < Size; i++)
        {
            // A Hann window, so a tone between bins does not smear over the whole spectrum.
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Size - 1));
            bins[i] = new Complex(window[i] * hann, 0);
        }
        Fourier.Forward(bins, FourierOptions.Matlab);
        magnitudes = bins.Take(Size / 2).Select(b => b.Magnitude / Size).ToArray();
        Rms = Math.Sqrt(window.Average(s => (double)s * s));
    }

    public double Rms { get; }

    public static double HertzPerBin => (double)VoiceFormat.SampleRate / Size;

    /// <summary>The pitches of the <paramref name="count"/> strongest peaks, each at least 50 Hz from a stronger one.</summary>
    public IReadOnlyList<double> Peaks(int count)
    {
        var peaks = new List<int>();
        foreach (var bin in Enumerable.Range(1, magnitudes.Length - 1).OrderByDescending(b => magnitudes[b]))
        {
            if (peaks.TrueForAll(p => Math.Abs(p - bin) * HertzPerBin > 50))
            {
                peaks.Add(bin);
            }
            if (peaks.Count == count)
            {
                break;
            }
        }
        return peaks.Select(bin => bin * HertzPerBin).Order().ToList();
    }

    /// <summary>The strongest bin within 10 Hz of that pitch.</summary>
    public double Near(double hertz)
    {
        var centre = (int)Math.Round(hertz / HertzPerBin);
        var reach = (int)Math.Ceiling(10 / HertzPerBin);
        return Enumerable.Range(centre - reach, 2 * reach + 1).Max(b => magnitudes[b]);
    }
}
