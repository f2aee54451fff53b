/*
 * Drives JitterBuffer by hand, without a clock: each Push stands for an arriving frame and each
 * TryPop for one play-out tick. Frames carry their sequence number as their byte, so the Drain
 * helper can show which were played, and the Concealed, Late and Skipped counters account for the
 * rest.
 */
using Tamblor.Game.Voice;

namespace Tamblor.Game.Tests.Voice;

/// <summary>The jitter buffer plays a speaker's frames in order at a steady pace, whatever order and rhythm they arrive in.</summary>
public sealed class JitterBufferTests
{
    [Fact]
    public void Frames_out_of_order_play_in_order_once_the_target_is_waiting_and_a_missing_one_is_concealed()
    {
        var buffer = new JitterBuffer();
        buffer.Push(10, [10]);

        // One waiting frame is below the target, so play-out has not begun.
        Assert.False(buffer.TryPop(out _));
        buffer.Push(12, [12]);
        buffer.Push(11, [11]);

        Assert.Equal([10, 11, 12], Drain(buffer, 3));
        buffer.Push(14, [14]);
        buffer.Push(15, [15]);
        // Frame 13 did not arrive, so its slot is played as concealed, keeping 14 and 15 on time.
        Assert.Equal([-1, 14, 15], Drain(buffer, 3));
        Assert.Equal(1, buffer.Concealed);
    }

    [Fact]
    public void A_buffer_that_ran_dry_waits_for_its_target_again_and_drops_what_comes_too_late()
    {
        var buffer = new JitterBuffer();
        buffer.Push(0, [0]);
        buffer.Push(1, [1]);
        Assert.Equal([0, 1], Drain(buffer, 2));

        Assert.False(buffer.TryPop(out _));
        // Frame 0 was already played, so it counts as late and does not help refill the buffer;
        // frame 2 alone is still too few.
        buffer.Push(0, [0]);
        buffer.Push(2, [2]);
        Assert.False(buffer.TryPop(out _));
        buffer.Push(3, [3]);

        Assert.Equal([2, 3], Drain(buffer, 2));
        Assert.Equal(1, buffer.Late);
    }

    [Fact]
    public void A_burst_longer_than_the_buffer_holds_skips_ahead_so_the_delay_stays_short()
    {
        var buffer = new JitterBuffer();
        for (var seq = 0; seq < 20; seq++)
        {
            buffer.Push(seq, [(byte)seq]);
        }

        Assert.InRange(buffer.Depth, JitterBuffer.TargetFrames, JitterBuffer.MaxFrames);
        Assert.Equal(20, buffer.Skipped + buffer.Depth);
        // The oldest frames are the ones dropped: with 14 skipped and 6 left, 14 to 19 would play.
        Assert.Equal(Enumerable.Range(buffer.Skipped, buffer.Depth), Drain(buffer, buffer.Depth));
    }

    [Fact]
    public void A_delay_left_by_a_burst_shrinks_back_towards_the_target_a_frame_a_second()
    {
        var buffer = new JitterBuffer();
        var seq = 0;
        for (; seq < 6; seq++)
        {
            buffer.Push(seq, [(byte)seq]);
        }
        var depths = new List<int>();
        // One frame leaves and one arrives per tick, so the depth can fall only when the buffer
        // itself skips a frame.
        for (var tick = 0; tick < 4 * JitterBuffer.WatchFrames; tick++)
        {
            Assert.True(buffer.TryPop(out _));
            buffer.Push(seq, [(byte)seq]);
            seq++;
            depths.Add(buffer.Depth);
        }

        Assert.Equal(6, depths[0]);
        // Depth is read after the push, hence one above the target.
        Assert.Equal(JitterBuffer.TargetFrames + 1, depths[^1]);
        Assert.Equal(6 - depths[^1], buffer.Skipped);
    }

    /// <summary>
    /// Distances from these extremes can overflow an int: 5 - int.MinValue is 2147483653. The stray
    /// frame must not keep 5 and 6 from playing.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Any_sequence_number_a_peer_sends_is_taken_without_harm(int seq)
    {
        var buffer = new JitterBuffer();
        buffer.Push(seq, [1]);
        buffer.Push(5, [5]);
        buffer.Push(6, [6]);

        Assert.Equal([5, 6], Drain(buffer, 2));
    }

    // Each 20 ms of play-out: the frame's first byte, -1 for a concealed frame; fails when nothing is to be played.
    private static List<int> Drain(JitterBuffer buffer, int frames)
    {
        var played = new List<int>();
        for (var i = 0; i < frames; i++)
        {
            // A true result with a null packet means a concealed frame; -1 cannot clash with a
            // byte value.
            Assert.True(buffer.TryPop(out var packet));
            played.Add(packet is null ? -1 : packet[0]);
        }
        return played;
    }
}
