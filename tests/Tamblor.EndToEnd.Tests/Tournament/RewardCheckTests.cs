/*
 * Opens the reward window three times around one short tournament: before anything has ended,
 * after the guest has won it, and once more after the prize is paid. The order matters, as the
 * guest must join while the tournament runs and the second check must come after its end. Only the
 * middle check may change the balance.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Game.Account;
using static Tamblor.EndToEnd.Tests.Tournament.TournamentScreenTests;

namespace Tamblor.EndToEnd.Tests.Tournament;

/// <summary>The reward window against the real server: a finished tournament's prize is credited once, however often it opens.</summary>
public sealed class RewardCheckTests(RewardServerFixture servers) : IClassFixture<RewardServerFixture>
{
    private const string Rewards = Screen + "/RewardPanel";
    private const int GuestCoins = 5000;

    [Fact]
    public async Task The_winner_of_a_finished_tournament_is_credited_its_prize_once()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var client = GameClient.Start(server.BaseAddress);
        client.SignInAsGuest();
        client.Tap(Entry);

        client.Tap(Screen + "/Body/Tiles/RewardsTile");
        client.WaitUntil(() => client.Label(Rewards + "/Card/Status").StartsWith("No reward", StringComparison.Ordinal), "the check while nothing has ended");
        client.Tap(Rewards + "/Card/Close");
        Assert.False(client.IsShown(Rewards));

        // A tournament that ends within seconds, entered as soon as it runs: the seconds a busy machine may need to enter it.
        var now = DateTime.UtcNow;
        var ends = now.AddSeconds(Patience.Seconds(6f));
        await TournamentCommand.CreateAsync(server, now.AddMinutes(-1), ends, "Sprint");
        client.Tap(Screen + "/Body/Hero/Join");
        client.WaitUntil(() => client.Label(Screen + "/Body/Hero/Status").StartsWith("You are in", StringComparison.Ordinal), "the entry");
        // Joining has used up part of the running time, so only the rest is waited for, plus one
        // second. With 4 seconds left the delay is 5; if the end is already more than a second
        // past, the value is negative and the delay is skipped.
        var wait = ends - DateTime.UtcNow + TimeSpan.FromSeconds(1);
        if (wait > TimeSpan.Zero)
        {
            await Task.Delay(wait);
        }

        client.Tap(Screen + "/Body/Tiles/RewardsTile");
        client.WaitUntil(() => client.Label(Rewards + "/Card/Status").StartsWith("Rank 1: 300 coins", StringComparison.Ordinal), "the winner's prize");
        // 5,000 + 300 = 5,300, and the same sum must still stand after the third check.
        Assert.Equal(GuestCoins + 300, client.Record.GetCoins());
        client.Tap(Rewards + "/Card/Close");

        client.Tap(Screen + "/Body/Tiles/RewardsTile");
        client.WaitUntil(() => client.Label(Rewards + "/Card/Status").StartsWith("No reward", StringComparison.Ordinal), "the second check");
        Assert.Equal(GuestCoins + 300, client.Record.GetCoins());
        await ServerRecords.WaitForAsync(server.BaseAddress, client, client, r => r.GetCoins() == GuestCoins + 300, "the prize stored");
        // Three checks leave exactly two of these error lines, matching the two answers of "No
        // reward".
        Assert.Equal(2, client.Host.LogLines.Count(l => l.Level == Tamblor.Engine.LogLevel.Error && l.Message == "Reward check: error"));
    }
}
