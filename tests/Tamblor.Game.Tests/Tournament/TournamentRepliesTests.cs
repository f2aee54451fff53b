/*
 * Pins how TournamentReplies turns the tournament server's raw text into values. Rank replies
 * become coins, payout replies a yes or no, and listings become entries with text fields. Replies
 * that do not fit give 0, false or null instead of an exception, so callers must check for null
 * before using a listing.
 */
using Tamblor.Game.Tournament;

namespace Tamblor.Game.Tests.Tournament;

public sealed class TournamentRepliesTests
{
    /// <summary>
    /// The cases probe the tier edges: rank 10 earns 50 while 11 and 20 earn 40, and 100 still
    /// earns 10 where 101 earns nothing. A fraction such as 7.5 is not rounded to rank 7.
    /// </summary>
    [Theory]
    [InlineData("error", 0)]
    [InlineData("7", 80)]
    [InlineData("0", 0)]
    [InlineData("101", 0)]
    [InlineData("abc", 0)]
    [InlineData("1", 300)]
    [InlineData("10", 50)]
    [InlineData("11", 40)]
    [InlineData("20", 40)]
    [InlineData("41", 10)]
    [InlineData("100", 10)]
    [InlineData("-3", 0)]
    [InlineData("", 0)]
    [InlineData("7.5", 0)]
    public void A_reward_reply_grants_the_coins_of_its_rank_or_nothing(string reply, int coins) =>
        Assert.Equal(coins, TournamentReplies.RewardCoins(reply));

    [Theory]
    [InlineData("""{"statusCode":"ACCEPTED"}""", true)]
    [InlineData("""{"statusCode":"ACCEPTED","orderId":"12"}""", true)]
    [InlineData("""{"statusCode":"PENDING"}""", false)]
    [InlineData("""{"status":"ACCEPTED"}""", false)]
    [InlineData("""["ACCEPTED"]""", false)]
    [InlineData("ACCEPTED", false)]
    [InlineData("", false)]
    public void Only_an_accepted_status_code_is_an_accepted_payout(string reply, bool accepted) =>
        Assert.Equal(accepted, TournamentReplies.IsPayoutAccepted(reply));

    [Theory]
    [InlineData("""{"Orvanta_leaderboard":[{"id":1,"score":1500,"playfabid":"A1","name":"Asha","games":4,"profile_pic":"avatar_3","user_rank":1}]}""")]
    [InlineData("""{"Orvanta_leaderboard":[{"id":"1","score":"1500","playfabid":"A1","name":"Asha","games":"4","profile_pic":"avatar_3","user_rank":"1"}]}""")]
    public void Numbers_and_strings_in_a_listing_read_as_the_same_text(string reply)
    {
        var entry = Assert.Single(TournamentReplies.ReadLeaderboard(reply)!);

        // The playfabid member ends up in the entry's email field.
        Assert.Equal(("1", "1500", "A1", "Asha", "4", "avatar_3", "1"),
            (entry.id, entry.score, entry.email, entry.name, entry.games, entry.profile, entry.rank));
    }

    [Fact]
    public void A_listing_keeps_the_reply_order_and_reads_missing_members_as_empty()
    {
        // B lacks a rank and A has a null score, and both read as an empty string.
        var entries = TournamentReplies.ReadLeaderboard("""{"Orvanta_leaderboard":[{"name":"B","score":9},{"name":"A","score":null}]}""")!;

        Assert.Equal([("B", "9", ""), ("A", "", "")], entries.Select(e => (e.name, e.score, e.rank)));
    }

    /// <summary>
    /// The last case has the right member holding an object, which counts as no listing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("error")]
    [InlineData("{\"other\":[]}")]
    [InlineData("{\"Orvanta_leaderboard\":{}}")]
    public void A_reply_without_the_leaderboard_array_has_no_entries(string reply) =>
        Assert.Null(TournamentReplies.ReadLeaderboard(reply));
}
