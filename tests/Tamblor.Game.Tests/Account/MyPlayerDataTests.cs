/*
 * Checks how a player's record reads, its starting values, the list of bought packs and the coin
 * labels. A `MyPlayerData` made without arguments is a placeholder with null data; one made from a
 * dictionary is a loaded record, even when empty. Several getters answer differently for the two,
 * so callers can tell "not loaded" from "key missing".
 */
using Tamblor.Engine.Hosting;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Game.Tests.Account;

public sealed class MyPlayerDataTests
{
    [Fact]
    public void The_placeholder_reports_its_fixed_results_and_a_loaded_record_its_missing_key_results()
    {
        var placeholder = new MyPlayerData();
        Assert.Equal(0, placeholder.GetCoins());
        // -1 marks a count that is not loaded; the empty record below gives 0.
        Assert.Equal(-1, placeholder.GetPlayedGamesCount());
        Assert.Equal("-1", placeholder.GetAvatarIndex());
        Assert.Equal("", placeholder.GetChats());

        var empty = new MyPlayerData(new Dictionary<string, UserDataRecord>());
        Assert.Equal(0, empty.GetCoins());
        Assert.Equal(0, empty.GetPlayedGamesCount());
        Assert.Equal("error", empty.GetEmoji());
        Assert.Equal("Error", empty.GetPlayerName());
        Assert.Equal("", empty.GetChats());
    }

    /// <summary>
    /// 2147483648 is one more than an `int` holds. `int.Parse` throws `OverflowException` for that,
    /// while this test wants exactly `FormatException`. "1 000" shows that a spaced label cannot be
    /// stored as a number.
    /// </summary>
    [Theory]
    [InlineData("12x")]
    [InlineData("2147483648")]
    [InlineData("1 000")]
    public void A_stored_integer_that_does_not_parse_is_an_error_of_the_record(string value)
    {
        var record = new MyPlayerData(new Dictionary<string, UserDataRecord> { [MyPlayerData.CoinsKey] = new(value) });
        Assert.Throws<FormatException>(() => record.GetCoins());
    }

    [Fact]
    public void Initial_values_come_in_their_order_with_the_guest_or_Facebook_column()
    {
        var guest = MyPlayerData.InitialUserData(fb: false);
        // Compares the keys in enumeration order, so reordering the initial values fails here.
        Assert.Equal(
            ["TotalEarnings", "Chats", "Emoji", "Coins", "AvatarIndex", "GamesPlayed", "TwoPlayerWins", "FourPlayerWins", "TitleFirstLogin", "FortuneWheelLastFreeTime"],
            guest.Keys);
        Assert.Equal(("5000", "0"), (guest["Coins"], guest["AvatarIndex"]));
        var facebook = MyPlayerData.InitialUserData(fb: true);
        Assert.Equal(("20000", "fb"), (facebook["Coins"], facebook["AvatarIndex"]));
    }

    [Fact]
    public void Bought_packs_append_quoted_indices_and_ownership_needs_the_whole_index()
    {
        var list = "" + MyPlayerData.PackEntry(3) + MyPlayerData.PackEntry(5);
        Assert.Equal(";'3';'5'", list);
        Assert.True(MyPlayerData.OwnsPack(list, 5));
        // The quotes make the match whole: '1' does not occur in ";'11'", though the digit 1 does.
        Assert.False(MyPlayerData.OwnsPack(";'11'", 1));
        Assert.True(MyPlayerData.OwnsPack(";'11'", 11));
    }

    /// <summary>
    /// 7 is padded to "07" while 0 stays "0".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "07")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(250000, "250 000")]
    [InlineData(1234567, "1 234 567")]
    public void Coin_labels_group_digits_with_spaces(int coins, string shown) =>
        Assert.Equal(shown, UpdateCoinsFrameValue.Format(coins));

    [Fact]
    public void A_write_on_the_placeholder_changes_nothing_locally_and_reports_the_missing_service()
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            var placeholder = new MyPlayerData();
            placeholder.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.CoinsKey] = "10" });
            Assert.Null(placeholder.data);
        });
        // The failed write shows up as a log line, not as an exception.
        Assert.Contains(host.LogLines, l => l.Message.Contains("No account service", StringComparison.Ordinal));
    }
}
