using Tamblor.Engine;

namespace Tamblor.Game.Screens.Board;

/// <summary>Undoes its parent's turn, so a mark on the board picture faces the player whichever way the board is turned.</summary>
public sealed class UprightInTurnedPicture : Component
{
    protected override void LateUpdate()
    {
        var upright = -(GameObject.Parent?.Rotation ?? 0f);
        if (GameObject.Rotation != upright)
        {
            GameObject.Rotation = upright;
        }
    }
}
