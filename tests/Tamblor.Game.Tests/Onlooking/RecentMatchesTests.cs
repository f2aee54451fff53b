using Tamblor.Engine;
using Tamblor.Engine.Hosting;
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
            for (var i = 0; i < LocalReplays.Kept + 2; i++)
            {
                store.Keep(Kept(start.AddMinutes(i)));
            }
            var window = RecentMatchesBuilder.Build(new GameObject(host.Game, "Canvas"));
            window.Open();
            return window;
        });

        Assert.Equal(LocalReplays.Kept, Directory.GetFiles(host.Run(() => LocalReplays.Of(host.Game).Folder)).Length);
        var listed = host.Run(() => recent.Listed.Select(summary => summary.FinishedAt).ToList());
        Assert.Equal(Enumerable.Range(2, LocalReplays.Kept).Reverse().Select(i => start.AddMinutes(i)), listed);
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

    private static ReplayFile Kept(DateTimeOffset finishedAt)
    {
        var setup = new MatchLogSetup("computer-test", 2, false, new Dictionary<string, RealtimeValue>(), 0, finishedAt, [new MatchLogPlayer(1, "0ME")]);
        var summary = new ReplaySummary("computer-test", finishedAt, "Classic", 2, [new ReplayPlayer("0ME", "Me", 1)], 1);
        return new ReplayFile(ReplayFile.CurrentVersion, summary, [new ReplaySeat("0ME", "Me", "0"), new ReplaySeat("_BOT0", "Bot", "1")], new MatchLog(setup, [], false));
    }
}
