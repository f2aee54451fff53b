/*
 * Checks which room events a sender may issue, given the seats at the table. SenderRules.Refusal
 * returns null for an accepted event and a reason otherwise, so the tests compare the result with
 * null. The theories cover text content, turn announcements with a number, and events reserved for
 * the master client.
 */
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

public sealed class SenderRulesTests
{
    /// <summary>
    /// List order gives the seat numbers: AAAA is seat 0 and BBBB is seat 1.
    /// </summary>
    private static readonly List<PlayerObject> Seats = [new("A", "AAAA", null, false), new("B", "BBBB", null, false)];

    /// <summary>
    /// The sender's seat or id stands at a place that depends on the code: second field for 50 and
    /// 51, first for 52 and 177, last for 175 and 176. So "6;1" fits BBBB, "2;7;4" names no seat,
    /// and "Nice;D;AAAA" passes although its text holds a semicolon.
    /// </summary>
    [Theory]
    [InlineData(50, "BBBB", "6;1", true)]
    [InlineData(50, "BBBB", "6;0", false)]
    [InlineData(50, "BBBB", "6", false)]
    [InlineData(51, "AAAA", "2;0;4", true)]
    [InlineData(51, "AAAA", "2;1;4", false)]
    [InlineData(51, "AAAA", "2;7;4", false)]
    [InlineData(52, "BBBB", "1;3", true)]
    [InlineData(52, "BBBB", "0;3", false)]
    [InlineData(175, "AAAA", "Nice;D;AAAA", true)]
    [InlineData(175, "AAAA", "Nice move;BBBB", false)]
    [InlineData(176, "BBBB", "12;BBBB", true)]
    [InlineData(176, "BBBB", "12", false)]
    [InlineData(177, "AAAA", "AAAA;Ann;BBBB", true)]
    [InlineData(177, "AAAA", "BBBB;Bob;AAAA", false)]
    [InlineData(178, "BBBB", "BBBB", true)]
    [InlineData(178, "BBBB", "AAAA", false)]
    [InlineData(179, "BBBB", null, true)]
    [InlineData(182, "AAAA", "0;1", true)]
    [InlineData(182, "BBBB", "0;1", false)]
    [InlineData(181, "AAAA", "0;1;3;AAAA,0,0,0/BBBB,1,0,0;0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", true)]
    [InlineData(181, "BBBB", "0;1;3;AAAA,0,0,0/BBBB,1,0,0;0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0", false)]
    public void Text_events_speak_only_for_the_sender_and_the_sender_seat(int code, string sender, string? content, bool accepted) =>
        Assert.Equal(accepted, SenderRules.Refusal((byte)code, sender, content, Seats) is null);

    [Theory]
    [InlineData("AAAA", 0, true)]
    [InlineData("AAAA", 1, false)]
    [InlineData("CCCC", 0, false)]
    public void A_turn_announcement_names_the_sender_seat(string sender, int seat, bool accepted)
    {
        Assert.Equal(accepted, SenderRules.Refusal(172, sender, seat, Seats) is null);
        // The seat must arrive as a number: the text "0" is refused even from the player in seat
        // 0.
        Assert.NotNull(SenderRules.Refusal(172, sender, "0", Seats));
    }

    /// <summary>
    /// A sender is accepted only when it equals the master's id; with no known master the event is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(171, "AAAA", "AAAA", true)]
    [InlineData(173, "BBBB", "BBBB", true)]
    [InlineData(174, "AAAA", "AAAA", true)]
    [InlineData(171, "BBBB", "AAAA", false)]
    [InlineData(173, "AAAA", "BBBB", false)]
    [InlineData(174, "BBBB", null, false)]
    public void Only_the_master_client_starts_the_table(int code, string sender, string? master, bool accepted) =>
        Assert.Equal(accepted, SenderRules.Refusal((byte)code, sender, null, Seats, master) is null);
}
