using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// Decides, from a room's events, when its match is over: the match begins with the first start announcement,
/// and ends when every person still seated has announced being placed, or when the room empties after it began.
/// A device announces only its own player's place, so a finish counts only from the finisher's own connection.
/// Participants are those seated when it began and those who sat down later; their places follow the order of
/// the announcements.
/// </summary>
internal sealed class MatchEnd
{
    public const byte BeginPrivateGame = 171;
    public const byte StartGame = 174;
    public const byte FinishedGame = 178;

    private readonly List<string> participants = [];
    private readonly List<string> placed = [];

    public bool Begun { get; private set; }

    public bool Over { get; private set; }

    /// <summary>Whether an event of that code can begin or end the match; the others cost nothing more.</summary>
    public static bool Matters(byte code) => code is BeginPrivateGame or StartGame or FinishedGame;

    public void Observe(string sender, byte code, WireValue content, IEnumerable<string> seated)
    {
        if (Over)
        {
            return;
        }
        if (code is BeginPrivateGame or StartGame && !Begun)
        {
            Begun = true;
            foreach (var accountId in seated)
            {
                Seated(accountId);
            }
        }
        else if (code == FinishedGame && Begun && content.Text == sender && participants.Contains(sender) && !placed.Contains(sender))
        {
            placed.Add(sender);
        }
    }

    public void Seated(string accountId)
    {
        if (Begun && !Over && !participants.Contains(accountId))
        {
            participants.Add(accountId);
        }
    }

    /// <summary>Every person still seated is placed: the match is over for the table.</summary>
    public bool AllPlaced(IReadOnlyCollection<string> seated) =>
        Begun && !Over && placed.Count > 0 && seated.Count > 0 && seated.All(placed.Contains);

    /// <summary>The room emptied: a match that began ends here, with the places announced so far.</summary>
    public bool EndsWithRoom => Begun && !Over;

    public MatchParticipant[] Finish()
    {
        Over = true;
        return participants.Select(id => new MatchParticipant(id, placed.IndexOf(id) is var i and >= 0 ? i + 1 : null)).ToArray();
    }

    public HandedOverMatch HandOver() => new(Begun, Over, [.. participants], [.. placed]);

    public static MatchEnd TakeOver(HandedOverMatch saved)
    {
        var match = new MatchEnd { Begun = saved.Begun, Over = saved.Over };
        match.participants.AddRange(saved.Participants);
        match.placed.AddRange(saved.Placed);
        return match;
    }
}

[GenerateSerializer, Immutable]
internal sealed record HandedOverMatch(
    [property: Id(0)] bool Begun,
    [property: Id(1)] bool Over,
    [property: Id(2)] string[] Participants,
    [property: Id(3)] string[] Placed);
