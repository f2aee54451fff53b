using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>The random source of the running game instance's rules; the instance's own generator unless replaced.</summary>
public static class RulesRandom
{
    private static readonly InstanceLocal<IRulesRandom> slot = new(() => new EngineRulesRandom(GameInstance.Require().Random));

    public static IRulesRandom Current
    {
        get => slot.Value;
        set => slot.Value = value;
    }
}

/// <summary>Draws from an engine generator.</summary>
public sealed class EngineRulesRandom : IRulesRandom
{
    private readonly UniformRandom random;

    public EngineRulesRandom(UniformRandom random) => this.random = random;

    public int Range(int minInclusive, int maxExclusive) => random.Range(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) => random.Range(minInclusive, maxInclusive);
}
