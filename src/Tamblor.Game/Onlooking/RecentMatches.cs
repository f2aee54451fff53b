/*
 * Lists finished matches in a window and plays the one whose button is pressed on a board without
 * a seat. Open empties the window, reads the kept matches from this device and, when a replay
 * service is set, asks it for the online ones; Show then merges both into rows. Play opens a kept
 * match directly, but fetches an online one by its id first. Answers arrive through callbacks, so
 * both requests remember the opening counter and ignore an answer that comes after the window was
 * closed, reopened or destroyed.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.Replays;
using Tamblor.Game.Replays;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The menu's "Recent matches": the player's last online matches the server kept, merged with the matches against
/// the computer this device kept, newest first, at most <see cref="Shown"/>. A row plays its match again.
/// </summary>
public sealed class RecentMatches : Component
{
    public const int Shown = 20;
    public const string EmptyText = "No matches yet. Play one and it will show here.";
    public const string OnlineFailedText = "Online matches could not be loaded: ";
    public const string OpenFailedText = "This match could not be loaded: ";

    public const string TitleChild = "Title";
    public const string PlayersChild = "Players";

    /// <summary>The most of one name the row shows.</summary>
    public const int NameShown = 14;
    public const string WhenChild = "When";
    public const string PlaceChild = "Place";
    public const string ReplayChild = "ReplayButton";
    public const string ProgressName = "Progress";
    public const string LabelName = "Label";

    public GameObject? Window;
    public GameObject? Loading;
    public Text? Note;

    /// <summary>Stands in the middle of an empty list: why nothing shows.</summary>
    public Text? Empty;
    public GameObject? List;
    public GameObject? RowTemplate;

    private readonly List<GameObject> rows = [];
    /// <summary>
    /// Goes up on each Open, Close and destroy. Opened as 1 and closed as 2, an answer that
    /// remembered 1 no longer matches and is dropped, so old rows can't land in a newer list.
    /// </summary>
    private int opening;
    /// <summary>
    /// True while an online match is being fetched; Play returns at once meanwhile, so two rows
    /// can't both open a board.
    /// </summary>
    private bool busy;

    /// <summary>The rows shown, in order: what each plays.</summary>
    public List<ReplaySummary> Listed { get; } = [];

    public void Open()
    {
        Window?.SetActive(true);
        Clear();
        // A fetch from an earlier opening returns before it clears this flag, so without the reset
        // the new rows would not respond after a close in mid-load.
        busy = false;
        Loading?.SetActive(true);
        SetNote(string.Empty);
        if (Empty is not null)
        {
            Empty.Content = string.Empty;
        }
        var opened = ++opening;
        var local = LocalReplays.Of(Game).Recent();
        if (ReplayServices.Current is not { } service)
        {
            // Having no service does not count as a failure: the kept matches show alone, and an
            // empty list gets the plain empty text.
            Show(local, [], null);
            return;
        }
        service.List(
            answer =>
            {
                if (opened == opening)
                {
                    Show(local, answer.Replays, null);
                }
            },
            failure =>
            {
                if (opened == opening)
                {
                    // Kept matches still show when the online list fails; the failure only adds
                    // its reason.
                    Show(local, [], failure);
                }
            });
    }

    public void Close()
    {
        opening++;
        Window?.SetActive(false);
    }

    protected override void OnDestroy() => opening++;

    private void Show(List<ReplayFile> local, IReadOnlyList<ReplaySummary> online, string? failure)
    {
        Loading?.SetActive(false);
        // Kept is null for an online match, which later decides between playing directly and
        // fetching. The sort is stable and kept matches come first in its input, so on equal
        // finish times the kept one stays ahead. The cut follows the sort: 15 kept and 15 online
        // matches leave the newest 20 of the 30.
        var entries = local.Select(file => (file.Summary, Kept: (ReplayFile?)file))
            .Concat(online.Select(summary => (Summary: summary, Kept: (ReplayFile?)null)))
            .OrderByDescending(entry => entry.Summary.FinishedAt)
            .Take(Shown)
            .ToList();
        foreach (var (summary, kept) in entries)
        {
            AddRow(summary, kept);
        }
        var reason = failure is not null ? OnlineFailedText + failure : string.Empty;
        if (Empty is not null)
        {
            // The failure's reason shows in one place only: in the middle when there are no rows,
            // in the note when there are some.
            Empty.Content = entries.Count == 0 ? (failure is null ? EmptyText : reason) : string.Empty;
        }
        SetNote(entries.Count == 0 ? string.Empty : reason);
    }

    private void AddRow(ReplaySummary summary, ReplayFile? kept)
    {
        // Without a template or a list nothing is added to Listed either, so it keeps matching the
        // rows built.
        if (RowTemplate is null || List is null)
        {
            return;
        }
        var row = RowTemplate.Clone(List, "Match" + rows.Count.ToString(CultureInfo.InvariantCulture));
        row.SetActive(true);
        SetText(row, TitleChild, $"{summary.Variant} · {summary.SeatCount} seats · {(kept is null ? "online" : "vs computer")}");
        SetText(row, PlayersChild, PlayersLine(kept?.Seats.Select(seat => seat.Name) ?? summary.Players.Select(player => player.Name)));
        SetText(row, WhenChild, summary.FinishedAt.ToLocalTime().ToString("d MMM, HH:mm", CultureInfo.InvariantCulture));
        SetText(row, PlaceChild, summary.Place is { } place ? Ordinal(place) : "-");
        if (row.FindDeep(ReplayChild)?.GetComponent<Button>() is { } button)
        {
            button.OnClick += () => Play(summary, kept, button);
        }
        rows.Add(row);
        Listed.Add(summary);
    }

    private void Play(ReplaySummary summary, ReplayFile? kept, Button button)
    {
        if (busy)
        {
            return;
        }
        if (kept is not null)
        {
            OnlookerLauncher.Open(Game, new WatchedMatch(kept, live: false));
            return;
        }
        if (ReplayServices.Current is not { } service)
        {
            SetNote(OpenFailedText + HttpReplayService.Unreachable);
            return;
        }
        busy = true;
        Busy(button, true);
        // Reads the counter without raising it, since the fetch belongs to the window as it
        // stands.
        var opened = opening;
        service.Get(summary.Id,
            answer =>
            {
                // The busy flag is left alone here, because it may already belong to a fetch of
                // the newer opening.
                if (opened != opening)
                {
                    return;
                }
                busy = false;
                Busy(button, false);
                OnlookerLauncher.Open(Game, new WatchedMatch(OnlineReplay.From(answer), live: false));
            },
            failure =>
            {
                if (opened != opening)
                {
                    return;
                }
                busy = false;
                Busy(button, false);
                SetNote(OpenFailedText + failure);
            });
    }

    private void Clear()
    {
        foreach (var row in rows)
        {
            row.Destroy();
        }
        rows.Clear();
        Listed.Clear();
    }

    private void SetNote(string text)
    {
        if (Note is not null)
        {
            Note.Content = text;
        }
    }

    /// <summary>The row's names, each cut to <see cref="NameShown"/> characters, so four long ones still fit two lines.</summary>
    public static string PlayersLine(IEnumerable<string> names) =>
        string.Join(", ", names.Select(name => name.Length <= NameShown ? name : name[..(NameShown - 1)].TrimEnd() + "…"));

    private static void SetText(GameObject row, string child, string text)
    {
        if (row.FindDeep(child)?.GetComponent<Text>() is { } label)
        {
            label.Content = text;
        }
    }

    // The row's button turns its ring in place of its label while its match loads.
    private static void Busy(Button button, bool busy)
    {
        if (button.IsDestroyed)
        {
            return;
        }
        button.Interactable = !busy;
        button.GameObject.Find(ProgressName)?.SetActive(busy);
        button.GameObject.Find(LabelName)?.SetActive(!busy);
    }

    private static string Ordinal(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };
}
