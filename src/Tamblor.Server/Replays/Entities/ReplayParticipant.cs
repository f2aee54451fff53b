namespace Tamblor.Server.Replays.Entities;

/// <summary>A person of a kept match, by whom the replay is found and who alone may read it.</summary>
internal sealed class ReplayParticipant
{
    public required string ReplayId { get; set; }
    public required string AccountId { get; set; }
    public int Seat { get; set; }
    public required string Name { get; set; }
    public int? Place { get; set; }
    public DateTime FinishedAt { get; set; }
}
