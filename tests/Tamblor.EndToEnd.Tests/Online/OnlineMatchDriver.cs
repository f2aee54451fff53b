using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>
/// Plays the local seat of each device as a quick player would (roll as soon as the dice invites, move the first
/// highlighted pawn) and records every device's board each time it changes: a pawn moves, is captured or goes
/// home, or the turn passes.
/// </summary>
public sealed class OnlineMatchDriver(IReadOnlyList<GameClient> devices)
{
    private readonly Dictionary<GameClient, List<string>> boards = devices.ToDictionary(d => d, _ => new List<string>());
    private readonly Dictionary<GameClient, int> lastTurn = devices.ToDictionary(d => d, _ => -1);
    private readonly Dictionary<GameClient, int> turns = devices.ToDictionary(d => d, _ => 0);
    private readonly HashSet<GameClient> held = [];
    private readonly HashSet<GameClient> gone = [];
    private readonly HashSet<GameClient> frozen = [];

    public IReadOnlyList<string> BoardsOf(GameClient device) => boards[device];

    /// <summary>How many times the turn has passed on the device since it was first played.</summary>
    public int TurnsOf(GameClient device) => turns[device];

    /// <summary>Work done once per round beside the devices' frames, such as a peer without a game of its own.</summary>
    public Action? Alongside { get; set; }

    public static GameGUIController? Match(GameClient device) =>
        device.Game.Roots.Select(r => r.GetComponentInChildren<GameGUIController>()).FirstOrDefault(m => m is not null);

    /// <summary>Steps every device until each shows its result window; fails after <paramref name="seconds"/> of wall time.</summary>
    public void PlayToResult(float seconds) =>
        PlayUntil(() => devices.All(d => d.Run(() => Match(d)?.FinishWindowActive == true)), seconds, "The match did not reach the result window on every device in time.");

    /// <summary>Steps and plays every device until <paramref name="done"/> holds; fails with <paramref name="failure"/> after <paramref name="seconds"/> of wall time.</summary>
    public void PlayUntil(Func<bool> done, float seconds, string failure)
    {
        var until = Patience.Deadline(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, failure);
            foreach (var device in devices.Where(d => !frozen.Contains(d)))
            {
                device.Host.Step();
                device.Run(() => Drive(device));
            }
            Alongside?.Invoke();
        }
    }

    /// <summary>Plays until every device has seen <paramref name="count"/> more changes of turn.</summary>
    public void PlayTurns(int count, float seconds)
    {
        var target = devices.ToDictionary(d => d, d => turns[d] + count);
        PlayUntil(() => devices.All(d => turns[d] >= target[d] || d.Run(() => Match(d)?.FinishWindowActive != false)), seconds, $"{count} more turns were not played on every device in time.");
    }

    /// <summary>From now on the device's player sits still: its boards are still recorded, but it neither rolls nor moves.</summary>
    public void Hold(GameClient device) => held.Add(device);

    public void Release(GameClient device) => held.Remove(device);

    /// <summary>The device's loop stands still, as on a busy machine: no frames, no clock, its events wait unread.</summary>
    public void Freeze(GameClient device) => frozen.Add(device);

    public void Thaw(GameClient device) => frozen.Remove(device);

    /// <summary>The device is about to leave the match: its record ends here and it is stepped but no longer played.</summary>
    public void Forget(GameClient device) => gone.Add(device);

    /// <summary>
    /// Checks that every device recorded the same boards, turn by turn, as far as each got: the longest record is
    /// the reference, since a device that left the match stops recording. The turns of a seat that passes at once
    /// (<paramref name="passingAtOnce"/>) are left out: a device that hears of the turn and its pass in one frame
    /// never shows that board.
    /// </summary>
    public void AssertBoardsAgree(int atLeast = 1, string? passingAtOnce = null)
    {
        var records = devices.ToDictionary(d => d, d => boards[d].Where(b => passingAtOnce is null || !b.StartsWith($"turn {passingAtOnce}:", StringComparison.Ordinal)).ToList());
        AssertRecordsAgree(records, atLeast);
    }

    /// <summary>
    /// As <see cref="AssertBoardsAgree"/>, for the seats that stay once <paramref name="gone"/> have left without a
    /// word (their connections died): their turns and their pawns are left out, since each device passes their turn
    /// and puts their pawns back in the pocket at the moment it learns of the departure.
    /// </summary>
    public void AssertStayingBoardsAgree(int atLeast, IReadOnlyCollection<string> gone)
    {
        var records = devices.ToDictionary(d => d, d => boards[d]
            .Where(b => !gone.Any(id => b.StartsWith($"turn {id}:", StringComparison.Ordinal)))
            .Select(b => Without(b, gone))
            .Aggregate(new List<string>(), (kept, b) =>
            {
                if (kept.Count == 0 || kept[^1] != b)
                {
                    kept.Add(b);
                }
                return kept;
            }));
        AssertRecordsAgree(records, atLeast);
    }

    // A device records its board once a frame: when a long frame takes in a move and the next turn together, it
    // never shows the board between them. Such gaps are short and boards agree on both sides of them; boards that
    // went apart would never agree again.
    private const int MostBoardsMissed = 3;

    private void AssertRecordsAgree(Dictionary<GameClient, List<string>> records, int atLeast)
    {
        var reference = records.Values.MaxBy(b => b.Count)!;
        Assert.True(reference.Count >= atLeast, $"only {reference.Count} boards were recorded");
        foreach (var device in devices)
        {
            if (LongestGap(reference, records[device]) is { } gap)
            {
                Assert.Fail($"{device.PlayFabId}'s boards went apart from the others' after {gap.Agreed} alike: it showed\n  "
                    + string.Join("\n  ", gap.Device) + "\nwhere the others showed\n  " + string.Join("\n  ", gap.Reference));
            }
        }
    }

    // Aligns the record with the reference (a longest common subsequence) and returns the first stretch of more than
    // MostBoardsMissed boards that only one of them showed; the reference's boards after the record's end do not count.
    private static (int Agreed, List<string> Device, List<string> Reference)? LongestGap(List<string> reference, List<string> record)
    {
        var common = new int[reference.Count + 1, record.Count + 1];
        for (var i = reference.Count - 1; i >= 0; i--)
        {
            for (var j = record.Count - 1; j >= 0; j--)
            {
                common[i, j] = reference[i] == record[j] ? common[i + 1, j + 1] + 1 : Math.Max(common[i + 1, j], common[i, j + 1]);
            }
        }
        var (r, d, agreed) = (0, 0, 0);
        var (onlyReference, onlyDevice) = (new List<string>(), new List<string>());
        while (d < record.Count)
        {
            if (r < reference.Count && reference[r] == record[d] && common[r, d] == common[r + 1, d + 1] + 1)
            {
                (r, d, agreed) = (r + 1, d + 1, agreed + 1);
                onlyReference.Clear();
                onlyDevice.Clear();
                continue;
            }
            if (r < reference.Count && common[r + 1, d] >= common[r, d + 1])
            {
                onlyReference.Add(reference[r++]);
            }
            else
            {
                onlyDevice.Add(record[d++]);
            }
            if (onlyReference.Count > MostBoardsMissed || onlyDevice.Count > MostBoardsMissed)
            {
                return (agreed, onlyDevice, onlyReference);
            }
        }
        return null;
    }

    private static string Without(string board, IReadOnlyCollection<string> seats)
    {
        var squares = board.IndexOf(": ", StringComparison.Ordinal) + 2;
        return board[..squares] + string.Join(" | ", board[squares..].Split(" | ").Where(seat => !seats.Any(id => seat.StartsWith(id + " ", StringComparison.Ordinal))));
    }

    private void Drive(GameClient device)
    {
        if (gone.Contains(device) || Match(device) is not { AllPlayersReady: true, FinishWindowActive: false } match)
        {
            return;
        }
        var board = Board(match);
        var record = boards[device];
        if (record.Count == 0 || record[^1] != board)
        {
            record.Add(board);
        }
        if (match.currentPlayerIndex != lastTurn[device])
        {
            lastTurn[device] = match.currentPlayerIndex;
            turns[device]++;
        }
        if (held.Contains(device))
        {
            return;
        }
        var seat = match.playerObjects[match.myIndex];
        if (seat.dice?.GetComponent<GameDiceController>() is { button.ActiveInHierarchy: true } dice)
        {
            dice.RollDice();
            return;
        }
        foreach (var pawnObject in seat.pawns)
        {
            if (pawnObject.GetComponent<LudoPawnController>() is { tapButton.ActiveInHierarchy: true } pawn)
            {
                pawn.MakeMove();
                return;
            }
        }
    }

    /// <summary>The seat on turn and every seat's pawn squares, by account id so that devices compare alike.</summary>
    public static string Board(GameGUIController match) =>
        $"turn {match.playerObjects[match.currentPlayerIndex].id}: " + string.Join(" | ", match.playerObjects
            .OrderBy(s => s.id, StringComparer.Ordinal)
            .Select(s => s.id + " " + string.Join(",", Enumerable.Range(0, s.pawns.Length).Select(i => s.Pawn(i).currentPosition))));
}
