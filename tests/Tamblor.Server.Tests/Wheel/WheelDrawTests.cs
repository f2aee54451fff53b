/*
 * Checks how WheelDraw.Pick turns one random number into a sector. Pick is given the number source
 * as a function of a lower and an upper bound, so tests can pass a fixed number, a seeded
 * generator or each possible draw in turn. The upper bound is exclusive, which costs the last
 * sector one chance.
 */
using MathNet.Numerics.Distributions;
using Tamblor.Server.Wheel;

namespace Tamblor.Server.Tests.Wheel;

public sealed class WheelDrawTests
{
    /// <summary>
    /// With three weights of 100 the running sums are 100, 200 and 300, so 100 still falls to
    /// sector 0 and 101 goes to sector 1. A sector of weight 0 is passed over.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 100, 100 }, 1, 0)]
    [InlineData(new[] { 100, 100, 100 }, 100, 0)]
    [InlineData(new[] { 100, 100, 100 }, 101, 1)]
    [InlineData(new[] { 100, 100, 100 }, 299, 2)]
    [InlineData(new[] { 1 }, 0, 0)]
    [InlineData(new[] { 0, 1 }, 0, 1)]
    public void The_first_sector_whose_running_sum_reaches_r_wins(int[] weights, int r, int sector)
    {
        int? asked = null;
        var picked = WheelDraw.Pick(weights, (min, max) =>
        {
            asked = max;
            Assert.Equal(1, min);
            return r;
        });

        Assert.Equal(sector, picked);
        // A total of 1 draws 1 without asking; otherwise the total itself is out of reach.
        Assert.Equal(weights.Sum() > 1 ? weights.Sum() : null, asked);
    }

    [Fact]
    public void Outcomes_over_many_spins_follow_the_weights_with_the_last_sector_one_chance_short()
    {
        int[] weights = [300, 150, 250, 20, 250, 40, 200, 5];
        const int spins = 200_000;
        // A fixed seed gives the same spins on each run, so the result doesn't vary by chance.
        var random = new Random(20261224);
        var counts = new int[weights.Length];
        for (var i = 0; i < spins; i++)
        {
            counts[WheelDraw.Pick(weights, random.Next)]++;
        }

        // The weights add up to 1215, and numbers from 1 to 1214 can be drawn. The last sector
        // keeps 4 of its 5 chances, so about 659 of the 200,000 spins are expected there.
        var draws = weights.Sum() - 1.0;
        var chiSquare = 0.0;
        for (var i = 0; i < weights.Length; i++)
        {
            var chances = i == weights.Length - 1 ? weights[i] - 1 : weights[i];
            var expected = spins * chances / draws;
            chiSquare += (counts[i] - expected) * (counts[i] - expected) / expected;
        }
        // Eight sectors leave seven degrees of freedom. A small p-value means the counts stray too
        // far from the weights.
        var pValue = 1.0 - ChiSquared.CDF(weights.Length - 1, chiSquare);
        Assert.True(pValue > 0.001, $"chi-square {chiSquare:F1} (p = {pValue:G3}) for counts {string.Join(", ", counts)}");
    }

    [Fact]
    public void Eight_equal_sectors_give_the_eighth_99_chances_in_799()
    {
        var wins = new int[8];
        // Goes once through each number that can be drawn, so the counts are exact: the eighth
        // sector wins on 701 to 799.
        for (var r = 1; r <= 799; r++)
        {
            wins[WheelDraw.Pick([100, 100, 100, 100, 100, 100, 100, 100], (_, max) => { Assert.Equal(800, max); return r; })]++;
        }
        Assert.Equal([100, 100, 100, 100, 100, 100, 100, 99], wins);
    }
}
