/*
 * Checks how events raised in a room are delivered, numbered, limited in size and rate, and
 * refused. SeatAsync seats a sender and the other players in a new room; the sender raises events
 * without waiting for an answer, and the tests read RoomEvent messages at the others and
 * EventRefusal messages at the sender. Because a connection's calls are handled in order, a later
 * event can prove what became of an earlier one.
 */
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

public sealed class RoomEventTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task Events_reach_the_other_players_in_order_under_the_senders_account_and_not_the_sender()
    {
        var (sender, others) = await SeatAsync(3);
        await using var _ = sender;
        RealtimeValue[] contents = ["6;0", "2;1;4", 1, RealtimeValue.None, "Nice ;D;" + sender.AccountId];

        foreach (var (content, code) in contents.Zip(new[] { 50, 51, 172, 174, 175 }))
        {
            await sender.RaiseAsync(code, content);
        }

        foreach (var other in others)
        {
            for (var i = 0; i < contents.Length; i++)
            {
                var received = await other.NextAsync<RoomEvent>();
                // Numbers start at 1 and rise by one per event, so the content at index 0 arrives
                // with Seq 1 and the fifth with Seq 5.
                Assert.Equal((sender.AccountId, (long)(i + 1), contents[i]), (received.Sender, received.Seq, received.Content));
            }
            await other.DisposeAsync();
        }
        // Asked last, when the others already have all five events, so an echo to the sender would
        // have had time to arrive.
        Assert.True(await sender.NothingAsync<RoomEvent>(TimeSpan.FromMilliseconds(200)));
    }

    /// <summary>
    /// The first two rows break the code range with an empty text; the others keep a good code and
    /// go just over 4096 bytes, once with 4097 one-byte letters and once with 2049 two-byte ones.
    /// </summary>
    public static TheoryData<int, int, string> Refused => new()
    {
        { 200, 0, RealtimeErrors.InvalidEventCode },
        { -1, 0, RealtimeErrors.InvalidEventCode },
        { 51, 4097, RealtimeErrors.ContentTooLarge },
        { 51, 2049, RealtimeErrors.ContentTooLarge },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task An_event_outside_the_limits_is_refused_to_its_sender_and_reaches_nobody(int code, int textLength, string error)
    {
        var (sender, others) = await SeatAsync(2);
        await using var _ = sender;
        await using var other = others[0];
        // 2049 two-byte letters are 4098 bytes: the limit counts bytes, not characters.
        var text = textLength == 2049 ? new string('é', textLength) : new string('x', textLength);

        await sender.RaiseAsync(code, text);
        // Exactly at the limit, so it is delivered. It also serves as a marker: had the refused
        // event got through, the other player would have received that one first, with a length
        // other than 4096.
        await sender.RaiseAsync(51, new string('x', 4096));

        var refusal = await sender.NextAsync<EventRefusal>();
        Assert.Equal((code, error), (refusal.Code, refusal.Error));
        Assert.Equal(4096, (await other.NextAsync<RoomEvent>()).Content.Text.Length);
    }

    [Fact]
    public async Task A_sender_above_thirty_events_a_second_is_throttled()
    {
        var (sender, others) = await SeatAsync(2);
        await using var _ = sender;
        await using var other = others[0];

        // The burst may run over from one budget window into the next, which allows more than
        // thirty events, so the number of windows it met is kept for the upper bound below.
        var windows = await BudgetWindows.MetAsync(async () =>
        {
            for (var i = 0; i < 39; i++)
            {
                await sender.RaiseAsync(51, i);
            }
            // A connection's calls are handled in order: once the last is answered, all forty are.
            await sender.RaiseHandledAsync(51, 39);
        });

        var delivered = new List<RoomEvent>();
        for (var i = 0; i < 30; i++)
        {
            delivered.Add(await other.NextAsync<RoomEvent>());
        }
        var later = await other.CountAsync<RoomEvent>(0);
        var refusals = new List<EventRefusal>();
        // Each of the forty events is either delivered or refused: with no later deliveries ten
        // refusals are due, with four later ones six.
        for (var i = 0; i < 40 - 30 - later; i++)
        {
            refusals.Add(await sender.NextAsync<EventRefusal>());
        }
        // The budget is spent in order, so the first thirty delivered are numbers 0 to 29 without
        // a gap.
        Assert.Equal(Enumerable.Range(0, 30), delivered.Select(e => e.Content.Integer));
        Assert.InRange(30 + later, 30, BudgetWindows.MostAllowed(30, windows, 40));
        Assert.All(refusals, r => Assert.Equal(RealtimeErrors.TooManyEvents, r.Error));
        Assert.True(await sender.NothingAsync<EventRefusal>(TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public async Task An_event_outside_a_room_is_refused()
    {
        await using var loner = await fixture.RoomsAsync();

        await loner.RaiseAsync(50, "6;0");

        Assert.Equal(RealtimeErrors.NotInRoom, (await loner.NextAsync<EventRefusal>()).Error);
    }

    /// <summary>
    /// The count includes the sender, so 3 gives two others; the default room holds four. The
    /// caller must dispose of the returned clients.
    /// </summary>
    private async Task<(HubClient Sender, HubClient[] Others)> SeatAsync(int players)
    {
        var name = RoomCalls.NewName();
        var sender = await fixture.RoomsAsync();
        await sender.CreateAsync(name);
        var others = new HubClient[players - 1];
        for (var i = 0; i < others.Length; i++)
        {
            others[i] = await fixture.RoomsAsync();
            Assert.True((await others[i].JoinAsync(name)).Joined);
        }
        return (sender, others);
    }
}
