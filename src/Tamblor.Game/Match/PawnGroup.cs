using Tamblor.Engine;

namespace Tamblor.Game.Match;

/// <summary>The four pawns drawn at one display position.</summary>
public sealed class PawnGroup
{
    public GameObject[] objectsArray = [];
}
