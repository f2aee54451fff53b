/*
 * Checks the recent matches window against replays kept in the host's local store. The tests fill
 * the store through Keep, or leave it empty, then build the window on a bare canvas and open it.
 * Store and window work belongs to the host's game, so it runs inside Host.Run and results are
 * read back the same way. The Kept helper supplies small replays that differ in finishing time and
 * names.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Replays;
using Tamblor.Game.Screens.Replays;
using Tamblor.Game.Onlooking;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Tests.Onlooking;

/// <summary>The kept computer matches as the "Recent matches" window lists them, without a server to ask.</summary>
public sealed class RecentMatchesTests
{
    [Fact]
    public void The_last_twenty_kept_matches_are_listed_newest_first_and_older_ones_are_forgotten()
    {
        using var host = new HeadlessHost();
        var start = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        var recent = host.Run(() =>
        {
            var store = LocalReplays.Of(host.Game);
            // Keeps two more matches than the store holds, a minute apart, so the finishing time
            // identifies each one.
            for (var i = 0; i < LocalReplays.Kept + 2; i++)
            {
                store.Keep(Kept(start.AddMinutes(i)));
            }
            var window = RecentMatchesBuilder.Build(new GameObject(host.Game, "Canvas"));
            window.Open();
            return window;
        });

        // Counts the files as well as the list, because older matches must leave the disk and not
        // just the window.
        Assert.Equal(LocalReplays.Kept, Directory.GetFiles(host.Run(() => LocalReplays.Of(host.Game).Folder)).Length);
        var listed = host.Run(() => recent.Listed.Select(summary => summary.FinishedAt).ToList());
        // The matches with index 0 and 1 drop out. With n for LocalReplays.Kept, the list runs
        // from index n + 1 down to 2.
        Assert.Equal(Enumerable.Range(2, LocalReplays.Kept).Reverse().Select(i => start.AddMinutes(i)), listed);
        // Once rows are listed, the empty notice is blank and the loading sign is off.
        Assert.Equal(string.Empty, host.Run(() => recent.Empty!.Content));
        Assert.False(host.Run(() => recent.Loading!.ActiveSelf));
    }

    [Fact]
    public void An_empty_list_says_so()
    {
        using var host = new HeadlessHost();
        var recent = host.Run(() =>
        {
            var window = RecentMatchesBuilder.Build(new GameObject(host.Game, "Canvas"));
            window.Open();
            return window;
        });
        Assert.Empty(host.Run(() => recent.Listed));
        Assert.Equal(RecentMatches.EmptyText, host.Run(() => recent.Empty!.Content));
    }

    [Fact]
    public void Four_long_names_take_two_lines_at_a_readable_size_each_cut_where_it_runs_long()
    {
        using var host = new HeadlessHost();
        string[] names = ["Alexandrina Montgomery", "Bartholomew Fitzgerald", "Constantinople Jones", "Dorothea Wilhelmina"];
        var players = host.Run(() =>
        {
            LocalReplays.Of(host.Game).Keep(Kept(DateTimeOffset.UtcNow, names));
            var window = RecentMatchesBuilder.Build(new GameObject(host.Game, "Canvas"));
            window.Open();
            // The list can hold inactive rows, so only active ones are considered; Single also
            // fails if one kept match gave two rows.
            return window.List!.Children.Single(row => row.ActiveSelf).FindDeep(RecentMatches.PlayersChild)!.GetComponent<Text>()!;
        });

        // A long name keeps its first 13 characters, spaces included, and gets an ellipsis:
        // "Alexandrina Montgomery" becomes "Alexandrina M…".
        Assert.Equal("Alexandrina M…, Bartholomew F…, Constantinopl…, Dorothea Wilh…", host.Run(() => players.Content));
        Assert.InRange(host.Run(() => players.Lines.Count), 1, 2);
        // Guards against making the names fit by shrinking the text, which the line count alone
        // would not notice.
        Assert.True(host.Run(() => players.EffectiveFontSize) >= 24f, $"the names are drawn at {host.Run(() => players.EffectiveFontSize)}");
    }

    /// <summary>
    /// Builds a replay with an empty log, enough for listing but with no moves to play. The first
    /// name belongs to the local id "0ME" and the others get "_BOT1", "_BOT2" and so on.
    /// </summary>
    private static ReplayFile Kept(DateTimeOffset finishedAt, string[]? names = null)
    {
        names ??= ["Me", "Bot"];
        var setup = new MatchLogSetup("computer-test", names.Length, false, new Dictionary<string, RealtimeValue>(), 0, finishedAt, [new MatchLogPlayer(1, "0ME")]);
        // The summary's player list holds only the first name. The others are in the seats alone,
        // so a row that shows four names has to take them from there.
        var summary = new ReplaySummary("computer-test", finishedAt, "Classic", names.Length, [new ReplayPlayer("0ME", names[0], 1)], 1);
        var seats = names.Select((name, i) => new ReplaySeat(i == 0 ? "0ME" : $"_BOT{i}", name, "0")).ToList();
        return new ReplayFile(ReplayFile.CurrentVersion, summary, seats, new MatchLog(setup, [], false));
    }
}
