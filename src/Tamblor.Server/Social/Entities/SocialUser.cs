namespace Tamblor.Server.Social.Entities;

/// <summary>A user of the social login stand-in. AppAuthorized is set once the user has signed in to the game.</summary>
internal sealed class SocialUser
{
    public required string Id { get; set; }
    public required string Name { get; set; }
    public required string Email { get; set; }
    public required string NormalizedEmail { get; set; }
    public required string PasswordHash { get; set; }
    public bool AppAuthorized { get; set; }
    public DateTime CreatedAt { get; set; }
}
