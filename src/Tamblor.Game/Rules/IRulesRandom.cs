namespace Tamblor.Game.Rules;

/// <summary>
/// The one source of every random draw the rules make (dice values, table choice, computer seats' records),
/// so that every device of a room can be made to draw the same values.
/// </summary>
public interface IRulesRandom
{
    /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    float Range(float minInclusive, float maxInclusive);
}
