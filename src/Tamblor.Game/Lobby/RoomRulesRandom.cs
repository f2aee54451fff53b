using System.Text;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The rules' random draws in a room. While a computer seat is on turn every device of the room plays it, so its
/// draws come from what the devices share: the room's seed, the computer move counter, the seat on turn and every
/// pawn's square, plus the number of draws made in that same state. A person's own rolls draw from this device's
/// generator: only the roller draws, and the others replay the announced value.
/// </summary>
public sealed class RoomRulesRandom : IRulesRandom
{
    private readonly ulong seed;
    private readonly IRulesRandom local;
    private ulong lastState;
    private int drawsInState;

    public RoomRulesRandom(ulong seed, IRulesRandom local)
    {
        this.seed = seed;
        this.local = local;
    }

    /// <summary>A seed every device computes alike from the room's name and its computer move list.</summary>
    public static ulong SeedOf(string roomName, string botMoves) => Fnv1a(Fnv1a(14695981039346656037UL, roomName), botMoves);

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        return SharedDraw() is { } draw ? minInclusive + (int)(draw % (ulong)(maxExclusive - minInclusive)) : local.Range(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive) =>
        SharedDraw() is { } draw ? minInclusive + (maxInclusive - minInclusive) * ((draw >> 40) / (float)(1 << 24)) : local.Range(minInclusive, maxInclusive);

    private ulong? SharedDraw()
    {
        var manager = GameManager.Instance;
        if (manager.currentPlayer is not { isBot: true } seat)
        {
            return null;
        }
        var state = seed;
        state = Mix(state, (ulong)manager.playerObjects.IndexOf(seat));
        state = Mix(state, (ulong)((manager.miniGame as LudoGameController)?.botCounter ?? 0));
        foreach (var player in manager.playerObjects)
        {
            for (var pawn = 0; pawn < player.pawns.Length; pawn++)
            {
                state = Mix(state, (ulong)(player.Pawn(pawn).currentPosition + 2));
            }
        }
        if (state != lastState)
        {
            lastState = state;
            drawsInState = 0;
        }
        return Mix(state, (ulong)++drawsInState);
    }

    // SplitMix64 finaliser over the running state and the next value.
    private static ulong Mix(ulong state, ulong value)
    {
        var z = state + 0x9E3779B97F4A7C15UL * (value + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong Fnv1a(ulong hash, string text)
    {
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        return hash;
    }
}
