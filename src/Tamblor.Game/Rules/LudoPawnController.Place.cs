namespace Tamblor.Game.Rules;

public sealed partial class LudoPawnController
{
    /// <summary>Puts the pawn straight onto a square, or the pocket for -1, without walking or settling anything.</summary>
    public void PlaceAt(int position)
    {
        StopAllCoroutines();
        IsWalking = false;
        rect.LocalScale = initScale;
        if (currentPosition >= 0)
        {
            squares[currentPosition].RemovePawn(this);
        }
        pawnInJoint = null;
        mainInJoint = false;
        ShowJointTop(false);
        currentPosition = position;
        isOnBoard = position >= 0;
        if (position < 0)
        {
            rect.LocalPosition = initPosition;
            return;
        }
        squares[position].AddPawn(this);
        rect.LocalPosition = squares[position].GameObject.LocalPosition;
    }

    /// <summary>Makes this pawn the leading pawn of a joint with <paramref name="partner"/>, which stands on the same square.</summary>
    public void LeadJointWith(LudoPawnController partner) => FormJoint(partner);
}
