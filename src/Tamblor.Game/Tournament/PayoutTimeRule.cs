using System.Globalization;

namespace Tamblor.Game.Tournament;

/// <summary>
/// The payout time rule: a payout needs strictly more than 12 hours since the last one. Times are kept as text
/// "HH:mm:ss MM/dd/yyyy" in local time; the 24-hour clock keeps 1 p.m. apart from 1 a.m. Texts written on the
/// old 12-hour clock have the same shape and still read, as morning hours.
/// </summary>
public static class PayoutTimeRule
{
    public const string Pattern = "HH:mm:ss MM/dd/yyyy";

    public static readonly TimeSpan MinimumGap = TimeSpan.FromHours(12);

    public static string Format(DateTime localTime) => localTime.ToString(Pattern, CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    /// <summary>
    /// Whether a payout may go now after the stored last payout time (empty, absent or unreadable: none known),
    /// and the time gone by since it (null when none is known).
    /// </summary>
    public static (bool Allowed, TimeSpan? Since) Check(string? stored, DateTime now)
    {
        if (!TryRead(stored, out var last))
        {
            return (true, null);
        }
        TryRead(Format(now), out var current);
        var since = current - last;
        return (since > MinimumGap, since);
    }
}
