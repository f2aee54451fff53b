namespace Tamblor.Server.Tournament.Entities;

/// <summary>One tournament: entries count the matches their players finish between start and end.</summary>
internal sealed class TournamentRecord
{
    public long Id { get; set; }
    public required string Name { get; set; }
    public DateTime StartsAt { get; set; }
    public DateTime EndsAt { get; set; }

    /// <summary>When the final standings were written; null while running or not yet closed.</summary>
    public DateTime? ClosedAt { get; set; }
}
