using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>
/// One square of the board: an invisible marker that records which pawns stand on it, in arrival order,
/// and whether it is protected (no capture, no joint stays).
/// </summary>
public sealed class LudoPathObjectController : Component
{
    public List<LudoPawnController> pawns = new(4);
    public bool isProtectedPlace;

    /// <summary>Appends the pawn; duplicates are not checked.</summary>
    public void AddPawn(LudoPawnController pawn) => pawns.Add(pawn);

    /// <summary>Removes the first occurrence of the pawn; false when it was not there.</summary>
    public bool RemovePawn(LudoPawnController pawn) => pawns.Remove(pawn);

    /// <summary>A blockade: two or more pawns, the first of them in a joint.</summary>
    public bool HoldsJoint => pawns.Count >= 2 && pawns[0].IsInJoint;

    protected override void OnCloned() => pawns = new List<LudoPawnController>(4);
}
