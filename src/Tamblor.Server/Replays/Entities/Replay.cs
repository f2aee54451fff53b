namespace Tamblor.Server.Replays.Entities;

/// <summary>A finished online match kept for its persons to watch again; <see cref="Log"/> is the match log as JSON.</summary>
internal sealed class Replay
{
    public required string Id { get; set; }
    public DateTime FinishedAt { get; set; }
    public required string Variant { get; set; }
    public int SeatCount { get; set; }
    public required string Log { get; set; }
}
