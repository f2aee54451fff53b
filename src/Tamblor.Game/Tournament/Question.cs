namespace Tamblor.Game.Tournament;

/// <summary>One leaderboard entry, every field the text the backend sent.</summary>
public sealed class Question(string id, string score, string email, string name, string games, string profile, string rank)
{
    public string id { get; } = id;
    public string score { get; } = score;

    /// <summary>The entry's account id.</summary>
    public string email { get; } = email;

    public string name { get; } = name;
    public string games { get; } = games;

    /// <summary>Picture reference: an avatar picture's name or a picture address.</summary>
    public string profile { get; } = profile;

    public string rank { get; } = rank;
}
