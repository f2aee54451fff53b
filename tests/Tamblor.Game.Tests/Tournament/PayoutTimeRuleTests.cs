using Tamblor.Game.Tournament;

namespace Tamblor.Game.Tests.Tournament;

public sealed class PayoutTimeRuleTests
{
    public static TheoryData<string, DateTime, bool> Cases => new()
    {
        // 10:00 then 21:00 the same day: 11 hours.
        { "10:00:00 03/14/2026", new DateTime(2026, 3, 14, 21, 0, 0), false },
        // 10:00 then 22:01: on the 24-hour clock 12 hours and a minute.
        { "10:00:00 03/14/2026", new DateTime(2026, 3, 14, 22, 1, 0), true },
        // Across noon: 11:30 then 13:00 is an hour and a half, not a day.
        { "11:30:00 03/14/2026", new DateTime(2026, 3, 14, 13, 0, 0), false },
        // 14:00 then 01:30 the next day: 11.5 hours across midnight.
        { "14:00:00 03/14/2026", new DateTime(2026, 3, 15, 1, 30, 0), false },
        // 23:00 then 11:00:01 the next day: just over 12 hours across midnight.
        { "23:00:00 03/14/2026", new DateTime(2026, 3, 15, 11, 0, 1), true },
        // Exactly 12 hours is not more than 12 hours.
        { "08:00:00 03/14/2026", new DateTime(2026, 3, 14, 20, 0, 0), false },
        // A text of the old 12-hour clock still reads (as a morning hour).
        { "02:00:00 03/14/2026", new DateTime(2026, 3, 14, 14, 0, 1), true },
        { "", new DateTime(2026, 3, 14, 14, 0, 0), true },
        { "not a time", new DateTime(2026, 3, 14, 14, 0, 0), true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_payout_needs_more_than_twelve_hours_since_the_last(string stored, DateTime now, bool allowed) =>
        Assert.Equal(allowed, PayoutTimeRule.Check(stored, now).Allowed);

    [Theory]
    [InlineData(13, "13:05:09 03/04/2026")]
    [InlineData(1, "01:05:09 03/04/2026")]
    [InlineData(0, "00:05:09 03/04/2026")]
    [InlineData(12, "12:05:09 03/04/2026")]
    public void Times_are_written_on_the_24_hour_clock_and_read_back(int hour, string text)
    {
        var time = new DateTime(2026, 3, 4, hour, 5, 9);

        Assert.Equal(text, PayoutTimeRule.Format(time));
        Assert.True(PayoutTimeRule.TryRead(text, out var read));
        Assert.Equal(time, read);
    }
}
