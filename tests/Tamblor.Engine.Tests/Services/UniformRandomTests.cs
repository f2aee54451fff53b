/*
 * Pins down the random number generator: fixed output for given seeds, replay after reseeding, and
 * the limits and spread of integer and float ranges. Every generator here has a fixed seed, so
 * even the statistical checks give the same result on each run.
 */
namespace Tamblor.Engine.Tests.Services;

public sealed class UniformRandomTests
{
    /// <summary>
    /// The numbers are literal expected output, so any change to the algorithm or to how it is
    /// seeded fails here, as would differences between platforms.
    /// </summary>
    [Theory]
    [InlineData(42UL, new uint[] { 204391854, 1829846404, 4021786942, 3145627450, 2680530925 })]
    [InlineData(0UL, new uint[] { 3413504692, 1230390642, 393209181 })]
    public void A_seed_gives_the_same_sequence_everywhere(ulong seed, uint[] expected)
    {
        var random = new UniformRandom(seed);

        Assert.Equal(expected, expected.Select(_ => random.NextUInt()));
    }

    [Fact]
    public void Reseeding_replays_the_sequence_and_other_seeds_differ()
    {
        var random = new UniformRandom(7);
        var first = Draw(random);

        // Without this the second draw would continue the sequence where the first stopped instead
        // of repeating it.
        random.Reseed(7);

        Assert.Equal(first, Draw(random));
        Assert.NotEqual(first, Draw(new UniformRandom(8)));
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(-3, 2)]
    [InlineData(0, 2)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void Int_ranges_include_the_minimum_exclude_the_maximum_and_reach_every_value(int min, int max)
    {
        var random = new UniformRandom(123);
        var counts = new Dictionary<int, int>();
        const int draws = 6000;
        for (var i = 0; i < draws; i++)
        {
            var v = random.Range(min, max);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        // The sorted distinct results must equal the whole range, which rules out both missing
        // values and values outside it.
        Assert.Equal(Enumerable.Range(min, max - min), counts.Keys.Order());
        // For 1 to 7 there are six possible values, so about 1000 hits each; between 800 and 1200
        // is accepted.
        var expected = draws / (max - min);
        Assert.All(counts.Values, c => Assert.InRange(c, expected * 0.8, expected * 1.2));
    }

    [Fact]
    public void An_empty_or_reversed_int_range_gives_its_minimum()
    {
        var random = new UniformRandom(1);

        Assert.Equal(5, random.Range(5, 5));
        Assert.Equal(5, random.Range(5, 2));
    }

    /// <summary>
    /// The width of this range is 4294967295, which does not fit in an int, so a plain signed
    /// subtraction would overflow.
    /// </summary>
    [Fact]
    public void Full_int_range_stays_below_the_maximum()
    {
        var random = new UniformRandom(99);

        for (var i = 0; i < 10_000; i++)
        {
            Assert.NotEqual(int.MaxValue, random.Range(int.MinValue, int.MaxValue));
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(10f, 10f)]
    public void Float_ranges_stay_within_both_ends_and_spread_across_them(float min, float max)
    {
        var random = new UniformRandom(5);
        var values = Enumerable.Range(0, 5000).Select(_ => random.Range(min, max)).ToArray();

        Assert.All(values, v => Assert.InRange(v, min, max));
        // The smallest and largest of 5000 draws must lie within 1% of the width from each end:
        // for -2.5 to 2.5, within 0.05. For 10 to 10 both limits shrink to exactly 10. Unlike
        // integer ranges, the maximum itself is allowed.
        Assert.InRange(values.Min(), min, min + (max - min) * 0.01f);
        Assert.InRange(values.Max(), max - (max - min) * 0.01f, max);
    }

    private static int[] Draw(UniformRandom random) => [.. Enumerable.Range(0, 8).Select(_ => random.Range(0, 1000))];
}
