/*
 * Checks who may join a room's voice channel and whose frames reach whom. TableAsync seats new
 * guests in a new room and joins each to its voice channel; the tests then act through one
 * player's connection and read the queued events of the others. Silence is tested by waiting a
 * short while for a frame that must not come. Disposing the table closes its connections, while
 * the server stays shared through the fixture.
 */
using System.Threading.Channels;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Tests.Realtime;
using Tamblor.TestSupport;

namespace Tamblor.Server.Tests.Voice;

/// <summary>A room's voice channel: only its players get in, each hears the others, and a muted or departed speaker goes unheard.</summary>
public sealed class VoiceChannelTests(VoiceFixture fixture) : IClassFixture<VoiceFixture>
{
    private static readonly byte[] Frame = [0xF8, 0xFF, 0xFE, 1, 2, 3];

    [Fact]
    public async Task Room_players_hear_each_other_under_their_user_ids_and_a_stranger_is_refused()
    {
        await using var table = await TableAsync(3);
        var (first, second, third) = (table.Voices[0], table.Voices[1], table.Voices[2]);

        // The first player was in the channel before the other two, so it is told of both, in the
        // order they joined.
        Assert.Equal(second.Uid, (await first.Client.NextAsync<VoiceMember>("joined")).Uid);
        Assert.Equal(third.Uid, (await first.Client.NextAsync<VoiceMember>("joined")).Uid);
        await second.Client.SendFrameAsync(7, Frame);

        foreach (var listener in new[] { first, third })
        {
            var frame = await listener.Client.NextAsync<VoiceFrame>();
            Assert.Equal((second.Uid, 7), (frame.Uid, frame.Seq));
            Assert.Equal(Frame, frame.Opus);
        }
        // The speaker doesn't get its own frame back.
        Assert.True(await second.Client.NothingAsync<VoiceFrame>(TimeSpan.FromMilliseconds(300)));

        // The stranger is a signed-in guest who never entered the room, so the refusal rests on
        // room membership and not on sign-in. The frame sent afterwards shows that the refused
        // join left no subscription behind.
        var server = await fixture.ServerAsync();
        await using var stranger = await server.VoiceAsync(await server.GuestAsync());
        var refused = await stranger.JoinVoiceAsync(table.Room);
        Assert.Equal(VoiceErrors.NotRoomMember, refused.Refusal?.Error);
        await first.Client.SendFrameAsync(1, Frame);
        Assert.True(await stranger.NothingAsync<VoiceFrame>(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task A_muted_speaker_is_not_heard_and_the_others_are_told()
    {
        await using var table = await TableAsync(2);
        var (speaker, listener) = (table.Voices[0], table.Voices[1]);

        Assert.Null(await speaker.Client.MuteAsync(true));
        // Waiting for the mute notice before sending puts the frame clearly after the mute.
        Assert.Equal((speaker.Uid, true), await NextAsync(listener.Client.Muted));
        await speaker.Client.SendFrameAsync(1, Frame);
        Assert.True(await listener.Client.NothingAsync<VoiceFrame>(TimeSpan.FromMilliseconds(300)));

        Assert.Null(await speaker.Client.MuteAsync(false));
        await speaker.Client.SendFrameAsync(2, Frame);
        // Reading 2 as the next sequence number also proves that frame 1 was discarded and not
        // merely held until the unmute.
        Assert.Equal(2, (await listener.Client.NextAsync<VoiceFrame>()).Seq);
    }

    [Fact]
    public async Task A_player_who_leaves_the_room_leaves_its_channel_and_is_heard_no_more()
    {
        await using var table = await TableAsync(2);
        var (leaver, stayer) = (table.Voices[0], table.Voices[1]);

        // The player leaves through the room connection only; its voice connection stays open, and
        // the server has to take it out of the channel.
        await table.Rooms[0].LeaveAsync(becomeInactive: false);

        Assert.Equal((leaver.Uid, VoiceOfflineReasons.LeftRoom), Pick(await NextAsync(stayer.Client.Offline)));
        Assert.Equal((leaver.Uid, VoiceOfflineReasons.LeftRoom), Pick(await NextAsync(leaver.Client.Offline)));
        // Both directions are tried: the leaver must not be heard, and must not hear the player
        // who stayed.
        await leaver.Client.SendFrameAsync(1, Frame);
        await stayer.Client.SendFrameAsync(1, Frame);
        Assert.True(await stayer.Client.NothingAsync<VoiceFrame>(TimeSpan.FromMilliseconds(300)));
        // One millisecond is enough here, since the wait just before has already given both frames
        // time to arrive.
        Assert.True(await leaver.Client.NothingAsync<VoiceFrame>(TimeSpan.FromMilliseconds(1)));
    }

    [Fact]
    public async Task Frames_are_limited_in_size_and_in_rate_per_account_across_its_connections()
    {
        await using var table = await TableAsync(2);
        var (speaker, listener) = (table.Voices[0], table.Voices[1]);

        // A frame of 513 bytes is over the size limit, and its refusal comes to the sender as an
        // event.
        await speaker.Client.SendFrameAsync(1, new byte[513]);
        Assert.Equal(VoiceErrors.FrameTooLarge, (await speaker.Client.NextAsync<Refusal>()).Error);

        // A second voice connection of the same account takes the speaker's place; each sends 15, within the limit of 20 alone, and together they are held to it.
        var server = await fixture.ServerAsync();
        await using var again = await server.VoiceAsync(table.Players[0]);
        Assert.Equal(speaker.Uid, (await again.JoinVoiceAsync(table.Room)).Uid);
        // Together the two connections send 30 frames at once against a budget of 20 a second, so
        // some must be refused even though neither exceeds it alone.
        await Task.WhenAll(Enumerable.Range(0, 15).SelectMany(i => new[] { speaker.Client.SendFrameAsync(i, Frame), again.SendFrameAsync(i, Frame) }));

        // Either connection may be the one that goes over the budget, so the first refusal on
        // either side counts.
        var refusal = await Task.WhenAny(speaker.Client.NextAsync<Refusal>(), again.NextAsync<Refusal>());
        Assert.Equal(VoiceErrors.TooManyFrames, (await refusal).Error);
        // The listener hears the connection that took the place; which connection's frames the budget spent first
        // depends on how the server interleaved the two, so up to all fifteen of them may pass.
        Assert.InRange(await listener.Client.CountAsync<VoiceFrame>(1), 1, 15);
    }

    /// <summary>
    /// An empty or padded name is refused as malformed, while a well-formed name of a room the
    /// player isn't in is refused for membership.
    /// </summary>
    [Theory]
    [InlineData("", RealtimeErrors.InvalidRoomName)]
    [InlineData(" padded ", RealtimeErrors.InvalidRoomName)]
    [InlineData("no-such-room", VoiceErrors.NotRoomMember)]
    public async Task A_channel_that_is_not_the_players_room_is_refused_with_a_reason(string channel, string error)
    {
        await using var table = await TableAsync(1);
        // Leaving first means the refusal can't come from still being in a channel. The player
        // remains in the room itself.
        await table.Voices[0].Client.LeaveVoiceAsync();

        Assert.Equal(error, (await table.Voices[0].Client.JoinVoiceAsync(channel)).Refusal?.Error);
    }

    private static (uint, string) Pick((VoiceMember Member, string Reason) offline) => (offline.Member.Uid, offline.Reason);

    /// <summary>
    /// Fails with a cancellation once HubClient.Patience has passed, so a missing event can't hang
    /// the test.
    /// </summary>
    private static async Task<T> NextAsync<T>(Channel<T> channel)
    {
        using var timeout = new CancellationTokenSource(HubClient.Patience);
        return await channel.Reader.ReadAsync(timeout.Token);
    }

    /// <summary>A room of that many players, each also in its voice channel, joined in seat order.</summary>
    private async Task<Table> TableAsync(int seats)
    {
        var server = await fixture.ServerAsync();
        var table = new Table(RoomCalls.NewName());
        for (var i = 0; i < seats; i++)
        {
            var player = await server.GuestAsync();
            var rooms = await fixture.RoomsAsync(player);
            // The first seat creates the room and the later ones join it by name.
            var entered = i == 0 ? await rooms.CreateAsync(table.Room) : await rooms.JoinAsync(table.Room);
            Assert.Null(entered.Refusal);
            var voice = await server.VoiceAsync(player);
            var joined = await voice.JoinVoiceAsync(table.Room);
            Assert.Null(joined.Refusal);
            // The join result lists those already in the channel, without the newcomer: the first
            // seat sees 0 members, the third sees 2.
            Assert.Equal(i, joined.Members.Length);
            table.Players.Add(player);
            table.Rooms.Add(rooms);
            table.Voices.Add((voice, joined.Uid));
        }
        return table;
    }

    /// <summary>
    /// The three lists run in parallel: index i is the same player in Players, Rooms and Voices,
    /// which is why tests can pair Rooms[0] with Voices[0].
    /// </summary>
    private sealed class Table(string room) : IAsyncDisposable
    {
        public string Room { get; } = room;

        public List<LoginResponse> Players { get; } = [];

        public List<HubClient> Rooms { get; } = [];

        public List<(HubClient Client, uint Uid)> Voices { get; } = [];

        public async ValueTask DisposeAsync()
        {
            foreach (var client in Voices.Select(v => v.Client).Concat(Rooms))
            {
                await client.DisposeAsync();
            }
        }
    }
}
