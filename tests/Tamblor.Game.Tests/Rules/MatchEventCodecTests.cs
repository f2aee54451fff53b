/*
 * Pins down the text and number format in which match events travel between peers. The Wire table
 * pairs event objects with their expected content, and the first test runs it both ways, through
 * Content and through MatchEvents.Decode. The theory feeds Decode malformed contents and expects
 * null rather than an exception. The remaining tests cover the optional last field of a seat's
 * return and the codes that lie outside the game's set.
 */
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Tests.Rules;

public sealed class MatchEventCodecTests
{
    /// <summary>
    /// Encoded as round, seats and pawns split by semicolons. A pawn becomes two numbers, its
    /// position plus one and a flag that is 1 for the first bool and 2 for the second: (-1, false,
    /// false) gives 0,0, (5, true, false) gives 6,1, (5, false, true) gives 6,2 and (56, false,
    /// false) gives 57,0.
    /// </summary>
    private static readonly BoardSnapshot Board = new(
        7,
        [new SeatSnapshot("A1B2", SeatStanding.Away, 0, true), new SeatSnapshot("C3D4", SeatStanding.Playing, 0, false)],
        [new(-1, false, false), new(0, false, false), new(5, true, false), new(5, false, true), new(56, false, false), new(-1, false, false), new(-1, false, false), new(-1, false, false)]);

    /// <summary>Every code with an event and the content it travels as; the texts are the ones peers already speak.</summary>
    private static readonly (IMatchEvent Event, object? Content)[] Wire =
    [
        (new DiceRollEvent(6, 0), "6;0"),
        (new PawnMoveEvent(2, 1, 4), "2;1;4"),
        (new PawnRemoveEvent(1, 3), "1;3"),
        (BeginPrivateGameEvent.Instance, null),
        (new NextPlayerTurnEvent(3), 3),
        (StartWithBotsEvent.Instance, null),
        (StartGameEvent.Instance, null),
        (new SendChatMessageEvent(";D", "A1B2"), ";D;A1B2"),
        (new SendChatEmojiMessageEvent(12, "A1B2"), "12;A1B2"),
        (new AddFriendEvent("A1B2", "Ann;Lee", "C3D4"), "A1B2;Ann;Lee;C3D4"),
        (new FinishedGameEvent("A1B2"), "A1B2"),
        (ReadyToPlayEvent.Instance, 0),
        (new SeatBackEvent(1, 0, Board), "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0"),
        (new SeatOutEvent(1, 0), "1;0"),
    ];

    [Fact]
    public void Every_code_encodes_as_peers_expect_and_decodes_to_the_same_event()
    {
        // Enum.GetValues sorts by value, so Wire must list the EnumGame codes in ascending order
        // and then the EnumPhoton ones. A new enum member without a row here fails this
        // comparison.
        Assert.Equal(
            [.. Enum.GetValues<EnumGame>().Select(c => (byte)c), .. Enum.GetValues<EnumPhoton>().Select(c => (byte)c)],
            Wire.Select(w => w.Event.Code));
        Assert.All(Wire, w =>
        {
            Assert.Equal(w.Content, w.Event.Content);
            // Decoding a text builds new objects, so this relies on events comparing by content,
            // the board's lists included.
            Assert.Equal(w.Event, MatchEvents.Decode(w.Event.Code, w.Content));
        });
    }

    /// <summary>
    /// Each row breaks one event's format: wrong type, missing or extra field, sign or blank, or a
    /// number out of range. In the 181 rows, 58 would mean position 57, one past home at 56, and
    /// seat 2 does not exist on a two-seat board.
    /// </summary>
    [Theory]
    [InlineData(50, null)]
    [InlineData(50, 6)]
    [InlineData(50, "6")]
    [InlineData(50, "6;0;1")]
    [InlineData(50, "7;0")]
    [InlineData(50, "0;0")]
    [InlineData(50, "x;0")]
    [InlineData(50, " 6;0")]
    [InlineData(50, "-6;0")]
    [InlineData(50, "6;")]
    [InlineData(50, "6;1234567890")]
    [InlineData(51, "4;1;6")]
    [InlineData(51, "0;1;7")]
    [InlineData(51, "0;1")]
    [InlineData(51, "0;1;6;9")]
    [InlineData(51, "0;1;6;\nError: forged")]
    [InlineData(52, "1;4")]
    [InlineData(52, "1;")]
    [InlineData(172, "1")]
    [InlineData(172, null)]
    [InlineData(172, -1)]
    [InlineData(175, "Nice move")]
    [InlineData(175, "Nice move;")]
    [InlineData(175, 5)]
    [InlineData(176, "12")]
    [InlineData(176, "x;A1B2")]
    [InlineData(176, "12;")]
    [InlineData(176, "12;A1B2;C3D4")]
    [InlineData(177, "A1B2;C3D4")]
    [InlineData(177, ";Ann;C3D4")]
    [InlineData(177, "A1B2;Ann;")]
    [InlineData(178, "")]
    [InlineData(178, 5)]
    [InlineData(178, null)]
    [InlineData(181, "1;1;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0")]
    [InlineData(181, "1;2;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0")]
    [InlineData(181, "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0")]
    [InlineData(181, "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,58,0,0,0,0,0,0,0")]
    [InlineData(181, "1;0;7;A1B2,1,0,1/A1B2,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0")]
    [InlineData(181, "1;0;7;A1B2,4,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0")]
    [InlineData(181, "1;0;7;A1B2,1,0,1;0,0,1,0,6,1,6,2")]
    [InlineData(181, "1;0")]
    [InlineData(181, "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0;2")]
    [InlineData(181, "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0;")]
    [InlineData(181, "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0;0;1")]
    [InlineData(182, "1;1")]
    [InlineData(182, "1")]
    public void A_content_that_does_not_fit_its_code_decodes_to_nothing(int code, object? content) =>
        Assert.Null(MatchEvents.Decode((byte)code, content));

    [Fact]
    public void A_hand_back_at_another_seat_s_turn_names_that_seat_last()
    {
        // The fourth argument adds one more field after the board; the three-argument event in
        // Wire ends with the board itself.
        var back = new SeatBackEvent(1, 0, Board, 0);
        const string text = "1;0;7;A1B2,1,0,1/C3D4,0,0,0;0,0,1,0,6,1,6,2,57,0,0,0,0,0,0,0;0";

        Assert.Equal(text, back.Content);
        Assert.Equal(back, MatchEvents.Decode(back.Code, text));
    }

    [Fact]
    public void Codes_that_are_not_the_game_s_have_no_event()
    {
        // 53 and 183 directly follow 52 and 182, which are game codes.
        Assert.False(MatchEvents.IsGameCode(53));
        Assert.False(MatchEvents.IsGameCode(183));
        // A computer seat's placing, which the server reads, has a code of its own that no match event may take.
        Assert.False(MatchEvents.IsGameCode(ComputerSeatPlacedEvent.EventCode));
        // The content would be a valid dice roll under code 50, so the code alone causes the null.
        Assert.Null(MatchEvents.Decode(53, "6;0"));
    }
}
