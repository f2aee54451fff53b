namespace Tamblor.Game.Voice;

/// <summary>
/// One remote speaker's frames, put back in order and played out at a steady 20 ms pace. Frames arrive in bursts
/// (the network, the server, the sender's own timer), so play-out starts only when <see cref="TargetFrames"/> are
/// waiting, and a buffer that has run dry waits for that many again. A frame that never came is concealed once
/// later ones are here; a buffer that has grown long skips ahead so the delay does not build up, and one that
/// stayed above its target for a whole second (a burst that never drained) drops a frame to come back to it.
/// Used by the audio thread only.
/// </summary>
public sealed class JitterBuffer
{
    public const int TargetFrames = 2;
    public const int MaxFrames = 8;

    /// <summary>Play-outs over which the buffer's lowest depth is watched: one second.</summary>
    public const int WatchFrames = 50;
    private const int Capacity = 64;

    private readonly byte[]?[] slots = new byte[]?[Capacity];
    private bool playing;
    private bool started;
    private int next;
    private int newest;
    private int watched;
    private int lowestDepth = int.MaxValue;

    public int Late { get; private set; }

    public int Concealed { get; private set; }

    public int Skipped { get; private set; }

    /// <summary>The sequence number of the frame <see cref="TryPop"/> last gave (or concealed).</summary>
    public int LastPlayed { get; private set; }

    /// <summary>Frames waiting from the next one to play to the newest received, gaps included.</summary>
    public int Depth => started ? Math.Max(0, newest - next + 1) : 0;

    public void Push(int seq, byte[] opus)
    {
        if (!started || seq - next >= Capacity || seq - next < -Capacity)
        {
            // The first frame, or a stream that jumped (a speaker who started again): begin from here.
            Array.Clear(slots);
            started = true;
            playing = false;
            next = seq;
            newest = seq;
        }
        if (seq < next)
        {
            Late++;
            return;
        }
        slots[Slot(seq)] = opus;
        newest = Math.Max(newest, seq);
        if (Depth > MaxFrames)
        {
            var skipTo = newest - TargetFrames + 1;
            for (; next < skipTo; next++)
            {
                slots[Slot(next)] = null;
                Skipped++;
            }
        }
    }

    /// <summary>
    /// The next 20 ms: true with the frame's packet, true with null for a frame to conceal, false when nothing is
    /// to be played (still buffering, or the speaker is silent).
    /// </summary>
    public bool TryPop(out byte[]? packet)
    {
        packet = null;
        if (!started)
        {
            return false;
        }
        if (!playing)
        {
            if (Depth < TargetFrames)
            {
                return false;
            }
            playing = true;
        }
        if (next > newest)
        {
            // Ran dry: wait until the buffer holds its target again.
            playing = false;
            return false;
        }
        ShrinkIfAlwaysAbove();
        var slot = Slot(next);
        packet = slots[slot];
        slots[slot] = null;
        LastPlayed = next++;
        if (packet is null)
        {
            Concealed++;
        }
        return true;
    }

    // Extra delay that never goes away on its own: the lowest depth of a whole second above the target means
    // every frame waits longer than it must, so one is dropped (once a second at most, 20 ms a time).
    private void ShrinkIfAlwaysAbove()
    {
        lowestDepth = Math.Min(lowestDepth, Depth);
        if (++watched < WatchFrames)
        {
            return;
        }
        if (lowestDepth > TargetFrames + 1)
        {
            slots[Slot(next)] = null;
            next++;
            Skipped++;
        }
        watched = 0;
        lowestDepth = int.MaxValue;
    }

    // Capacity is a power of two, so this holds for any number a peer may send.
    private static int Slot(int seq) => seq & (Capacity - 1);
}
