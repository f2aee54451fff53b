using Tamblor.Engine.UI;

namespace Tamblor.Game.Match;

/// <summary>The pawn pictures of one display position that take the seat's colour.</summary>
public sealed class PawnPictureGroup
{
    public Image[] objectsArray = [];
}
