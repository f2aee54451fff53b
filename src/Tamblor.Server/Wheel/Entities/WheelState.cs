namespace Tamblor.Server.Wheel.Entities;

/// <summary>
/// An account's free-spin clock, kept by the server: the record's "FortuneWheelLastFreeTime" is the game's copy
/// and decides nothing. No row: the account has not spun for free, and its first free spin is due one interval
/// after it was created.
/// </summary>
internal sealed class WheelState
{
    public required string AccountId { get; set; }
    public DateTime LastFreeTurnAt { get; set; }
}
