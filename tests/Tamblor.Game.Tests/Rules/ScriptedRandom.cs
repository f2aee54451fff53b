using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

/// <summary>Answers draws from a script, so a test can pick the table and the entry a roll comes from.</summary>
public sealed class ScriptedRandom(params int[] script) : IRulesRandom
{
    private readonly Queue<int> next = new(script);

    public List<(int Min, int Max)> Draws { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Draws.Add((minInclusive, maxExclusive));
        var value = next.Count > 0 ? next.Dequeue() : minInclusive;
        Assert.InRange(value, minInclusive, maxExclusive - 1);
        return value;
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;
}
