namespace Tamblor.Server.Links.Entities;

/// <summary>A short link made by a player. Tags are kept as one comma-joined text: each tag is a plain word.</summary>
internal sealed class ShortLink
{
    public required string Code { get; set; }
    public required string CreatorId { get; set; }
    public required string CanonicalIdentifier { get; set; }
    public required string Title { get; set; }
    public required string Description { get; set; }
    public int ContentIndexMode { get; set; }
    public required string Tags { get; set; }
    public required string Feature { get; set; }
    public string? RoomCode { get; set; }
    public DateTime CreatedAt { get; set; }
}
