using System.Globalization;

namespace Tamblor.Game.Rules.Events;

/// <summary>What a seat is in the match at a turn's start.</summary>
public enum SeatStanding
{
    Playing = 0,
    Away = 1,
    Gone = 2,
    Placed = 3,
}

/// <summary>One seat of a <see cref="BoardSnapshot"/>: its account id, standing, place (1 up, when placed) and whether it may enter home.</summary>
public sealed record SeatSnapshot(string Id, SeatStanding Standing, int Place, bool CanEnterHome);

/// <summary>One pawn: its path index (-1 in the pocket) and its part in a joint.</summary>
public sealed record PawnSnapshot(int Position, bool MainInJoint, bool PartnerInJoint);

/// <summary>
/// The board at the start of a turn, in seat order: every seat, every pawn and the computer move counter. Seats
/// are written "id,standing,place,home" and joined by "/", pawns "position+1,joint" and joined by ",".
/// </summary>
public sealed record BoardSnapshot(int BotCounter, IReadOnlyList<SeatSnapshot> Seats, IReadOnlyList<PawnSnapshot> Pawns)
{
    public const int PawnsPerSeat = 4;
    private const char SeatSeparator = '/';
    private const char FieldSeparator = ',';
    private const char PartSeparator = ';';

    public IReadOnlyList<string> Ids => [.. Seats.Select(s => s.Id)];

    public bool Equals(BoardSnapshot? other) =>
        other is not null && BotCounter == other.BotCounter && Seats.SequenceEqual(other.Seats) && Pawns.SequenceEqual(other.Pawns);

    public override int GetHashCode() => HashCode.Combine(BotCounter, Seats.Count, Pawns.Count);

    public string Encode()
    {
        var seats = string.Join(SeatSeparator, Seats.Select(s => string.Join(FieldSeparator, s.Id, (int)s.Standing, s.Place, s.CanEnterHome ? 1 : 0)));
        var pawns = string.Join(FieldSeparator, Pawns.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Position + 1}{FieldSeparator}{(p.MainInJoint ? 1 : p.PartnerInJoint ? 2 : 0)}")));
        return string.Create(CultureInfo.InvariantCulture, $"{BotCounter}{PartSeparator}{seats}{PartSeparator}{pawns}");
    }

    /// <summary>The board, or null when the text is not two to four seats with four pawns each on their paths.</summary>
    public static BoardSnapshot? Decode(string text)
    {
        var parts = text.Split(PartSeparator);
        if (parts.Length != 3 || !EventFields.TryParseDecimal(parts[0], out var botCounter))
        {
            return null;
        }
        var seats = new List<SeatSnapshot>(4);
        foreach (var seat in parts[1].Split(SeatSeparator))
        {
            var f = seat.Split(FieldSeparator);
            if (f.Length != 4 || f[0].Length == 0 || !EventFields.TryParseDecimal(f[1], out var standing) || standing > (int)SeatStanding.Placed
                || !EventFields.TryParseDecimal(f[2], out var place) || place > 4 || f[3] is not ("0" or "1"))
            {
                return null;
            }
            seats.Add(new SeatSnapshot(f[0], (SeatStanding)standing, place, f[3] == "1"));
        }
        var numbers = parts[2].Split(FieldSeparator);
        if (seats.Count is < 2 or > 4 || seats.Select(s => s.Id).Distinct(StringComparer.Ordinal).Count() != seats.Count
            || numbers.Length != 2 * PawnsPerSeat * seats.Count)
        {
            return null;
        }
        var pawns = new List<PawnSnapshot>(numbers.Length / 2);
        for (var i = 0; i < numbers.Length; i += 2)
        {
            if (!EventFields.TryParseDecimal(numbers[i], out var square) || square > LudoGameController.HomeIndex + 1
                || !EventFields.TryParseDecimal(numbers[i + 1], out var joint) || joint > 2)
            {
                return null;
            }
            pawns.Add(new PawnSnapshot(square - 1, joint == 1, joint == 2));
        }
        return new BoardSnapshot(botCounter, seats, pawns);
    }
}
