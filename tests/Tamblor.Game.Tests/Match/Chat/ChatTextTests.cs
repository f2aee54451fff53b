/*
 * Checks the text helpers behind the match chat and the win rate. WinRate.Text and ShownText.Of
 * are called directly and compared with the exact string expected. ChatPickerContents turns a
 * string of bought packs such as ";'5';'1'" into the phrases and emoji indexes on offer, which are
 * compared with the tables in StaticStrings.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Match.Chat;

namespace Tamblor.Game.Tests.Match.Chat;

public class ChatTextTests
{
    /// <summary>
    /// Exact halves go to the even neighbour: 1 of 8 is 12.5 and shows 12%, while 3 of 8 is 37.5
    /// and shows 38%. Zero games played gives 0%, even with wins recorded.
    /// </summary>
    [Theory]
    [InlineData(7, 20, "35%")]
    [InlineData(0, 0, "0%")]
    [InlineData(0, 12, "0%")]
    [InlineData(5, 0, "0%")]
    [InlineData(1, 8, "12%")]
    [InlineData(3, 8, "38%")]
    [InlineData(1, 40, "2%")]
    [InlineData(3, 40, "8%")]
    [InlineData(1, 3, "33%")]
    [InlineData(2, 3, "67%")]
    [InlineData(20, 20, "100%")]
    [InlineData(1, 200, "0%")]
    [InlineData(3, 200, "2%")]
    public void The_win_rate_rounds_to_the_nearest_percent_with_halves_to_even(int won, int played, string shown) =>
        Assert.Equal(shown, WinRate.Text(won, played));

    [Theory]
    [InlineData("Nice move", "Nice move")]
    [InlineData(";D", ";D")]
    [InlineData("two\nlines\r\n", "two lines")]
    [InlineData("\u202Eevil\u202C text", "evil text")]
    [InlineData("tab\there   and  spaces", "tab here and spaces")]
    [InlineData("<b>bold</b> {0} %s", "<b>bold</b> {0} %s")]
    [InlineData("", "")]
    public void A_shown_text_keeps_what_can_be_read_and_drops_what_cannot(string sent, string shown) =>
        Assert.Equal(shown, ShownText.Of(sent, ShownText.BubbleCap));

    [Fact]
    public void A_long_text_is_cut_at_its_cap_without_splitting_a_character()
    {
        // A thumb with its skin tone is several UTF-16 units but counts as one character, so 39
        // letters and one thumb fill the cap of 40 and the second thumb gives way to the ellipsis.
        var cut = ShownText.Of(new string('a', 39) + "👍🏽👍🏽", ShownText.BubbleCap);
        Assert.Equal(new string('a', 39) + "👍🏽" + ShownText.Ellipsis, cut);
        Assert.Equal(new string('b', 40), ShownText.Of(new string('b', 40), ShownText.BubbleCap));
        // The ready-made phrases must fit the cap, so adding one that is too long fails here.
        Assert.All(StaticStrings.chatMessages.Concat(StaticStrings.chatMessagesExtended.SelectMany(p => p)),
            phrase => Assert.Equal(phrase, ShownText.Of(phrase, ShownText.BubbleCap)));
    }

    /// <summary>
    /// A phrase pack adds 6 and an emoji pack 12: ";'5';'0'" gives 18 + 12 = 30 phrases, and
    /// ";'4';'2'" gives 12 + 24 = 36 emoji. The string "error" counts as nothing bought.
    /// </summary>
    [Theory]
    [InlineData("", "", 18, 12)]
    [InlineData("error", "error", 18, 12)]
    [InlineData("", ";'0'", 18, 24)]
    [InlineData(";'1'", "", 24, 12)]
    [InlineData(";'5';'0'", ";'4';'2'", 30, 36)]
    [InlineData(";'0';'1';'2';'3';'4';'5'", ";'0';'1';'2';'3';'4'", 54, 72)]
    public void The_picker_holds_the_free_phrases_and_pack_zero_then_what_was_bought(string chats, string emoji, int phrases, int emojiCount)
    {
        var shownPhrases = ChatPickerContents.Phrases(chats).ToList();
        var shownEmoji = ChatPickerContents.Emoji(emoji, 12, 6, 72).ToList();

        Assert.Equal(phrases, shownPhrases.Count);
        Assert.Equal(StaticStrings.chatMessages, shownPhrases.Take(18));
        Assert.Equal(emojiCount, shownEmoji.Count);
        Assert.Equal(Enumerable.Range(0, 12), shownEmoji.Take(12));
        Assert.Equal(shownEmoji.Order(), shownEmoji);
    }

    [Fact]
    public void Bought_packs_follow_in_pack_order_and_emoji_store_item_zero_is_picker_pack_one()
    {
        Assert.Equal([.. StaticStrings.chatMessages, .. StaticStrings.chatMessagesExtended[1], .. StaticStrings.chatMessagesExtended[5]],
            ChatPickerContents.Phrases(";'5';'1'"));
        Assert.Equal(Enumerable.Range(0, 24), ChatPickerContents.Emoji(";'0'", 12, 6, 72));
        // Store item 4 is picker pack 5, whose pictures start at 5 * 12 = 60.
        Assert.Equal([.. Enumerable.Range(0, 12), .. Enumerable.Range(60, 12)], ChatPickerContents.Emoji(";'4'", 12, 6, 72));
        // A table without the bought pack's pictures leaves it out rather than offer blanks.
        Assert.Equal(Enumerable.Range(0, 12), ChatPickerContents.Emoji(";'4'", 12, 6, 24));
    }
}
