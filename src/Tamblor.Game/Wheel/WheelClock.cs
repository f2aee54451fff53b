namespace Tamblor.Game.Wheel;

/// <summary>
/// The wheel's idea of now: the server's time when it last answered, moved on by the game's own running time
/// since. Setting the device's clock changes neither, so it cannot make a free spin due.
/// </summary>
public sealed class WheelClock(DateTimeOffset serverTime, double runningSecondsThen)
{
    /// <summary>The local date and time on the server's clock; <paramref name="runningSeconds"/> is the game's unscaled running time.</summary>
    public DateTime Now(double runningSeconds) => serverTime.AddSeconds(runningSeconds - runningSecondsThen).LocalDateTime;

    /// <summary>A server time as the local date and time the stored ticks count in.</summary>
    public static DateTime Local(DateTimeOffset time) => time.LocalDateTime;
}
