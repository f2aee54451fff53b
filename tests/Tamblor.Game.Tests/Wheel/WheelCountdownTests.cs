/*
 * Checks the arithmetic behind the fortune wheel: the text of the remaining wait, the angle at
 * which each sector ends, and a clock that adds the game's running seconds to a server time. All
 * inputs are fixed, so no result depends on the machine's own clock.
 */
using Tamblor.Game.Wheel;

namespace Tamblor.Game.Tests.Wheel;

public sealed class WheelCountdownTests
{
    private static readonly DateTime FreeSpin = new(2026, 12, 24, 12, 0, 0);
    private static readonly DateTime Due = FreeSpin.AddHours(8);

    /// <summary>
    /// Parts of a second are cut off: with half a second left the whole seconds are zero, so the
    /// result is null, meaning ready.
    /// </summary>
    [Theory]
    [InlineData(1.0, "07:59:59")]
    [InlineData(3600.0, "07:00:00")]
    [InlineData(8 * 3600 - 1.0, "00:00:01")]
    [InlineData(8 * 3600 - 0.5, null)]
    [InlineData(8 * 3600.0, null)]
    [InlineData(9 * 3600.0, null)]
    public void An_eight_hour_interval_counts_down_from_the_free_spin_to_ready(double secondsAfter, string? shown)
    {
        Assert.Equal(shown, FortuneWheelManager.Countdown(Due - FreeSpin.AddSeconds(secondsAfter)));
    }

    [Fact]
    public void Whole_days_left_are_not_shown()
    {
        Assert.Equal("01:02:03", FortuneWheelManager.Countdown(new TimeSpan(2, 1, 2, 3)));
    }

    /// <summary>
    /// With 7 sectors the step is 360 / 7 = 51, so the last angle is 357, not 360.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 45, 90, 135, 180, 225, 270, 315, 360 })]
    [InlineData(7, new[] { 51, 102, 153, 204, 255, 306, 357 })]
    public void Sector_angles_step_by_360_integer_divided_by_the_count(int count, int[] angles)
    {
        Assert.Equal(angles, Enumerable.Range(1, count).Select(i => FortuneWheelManager.SectorAngle(i, count)));
    }

    [Fact]
    public void The_wheel_clock_follows_the_servers_time_and_the_games_running_time_only()
    {
        var server = new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        var clock = new WheelClock(server, runningSecondsThen: 100.0);

        // Running time went from 100 to 130, so 30 seconds are added.
        Assert.Equal(server.AddSeconds(30).LocalDateTime, clock.Now(130.0));
    }
}
