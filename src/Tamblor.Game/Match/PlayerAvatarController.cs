using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Match;

/// <summary>One avatar panel of the board screen: the seat's name and picture, its countdown, crown, place badge and departure marker.</summary>
public sealed class PlayerAvatarController : Component
{
    public Text? Name;
    public Image? Avatar;
    public GameObject? Timer;
    public GameObject? leftRoomObject;
    public GameObject? MainObject;
    public GameObject? Crown;
    public Image? Position;

    /// <summary>The place number drawn on the badge.</summary>
    public Text? PositionNumber;

    /// <summary>Entry n-1 shows place n.</summary>
    public Texture[] PositionSprites = [];

    /// <summary>The seat still plays: it takes part in the turn order exactly while this is set.</summary>
    public bool Active = true;

    public bool finished;
    public SoundClip? PlayerLeftRoomAudio;

    /// <summary>Shows the seat's name and, when it has one, its picture.</summary>
    public void Show(string name, Texture? picture)
    {
        if (Name is not null)
        {
            Name.Content = name;
        }
        if (picture is not null && Avatar is not null)
        {
            Avatar.Texture = picture;
            Avatar.Shape = ShapeKind.Texture;
            Avatar.Color = Color.White;
        }
    }

    public void setPositionSprite(int place)
    {
        if (Position is null || place < 1)
        {
            return;
        }
        if (place <= PositionSprites.Length)
        {
            Position.Texture = PositionSprites[place - 1];
            Position.Shape = ShapeKind.Texture;
        }
        if (PositionNumber is not null)
        {
            PositionNumber.Content = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Position.GameObject.SetActive(true);
    }

    /// <summary>Shown while the seat's player is away and the computer plays the seat for them.</summary>
    public GameObject? awayObject;

    public void MarkAway(bool away) => awayObject?.SetActive(away);

    /// <summary>The seat's player left: the panel shrinks, loses the name and shows the marker.</summary>
    public void MarkLeft()
    {
        if (PlayerLeftRoomAudio is not null)
        {
            Game.Audio.Play(PlayerLeftRoomAudio);
        }
        Active = false;
        if (Name is not null)
        {
            Name.Content = string.Empty;
        }
        if (MainObject is not null)
        {
            MainObject.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, MainObject.LocalScale.Z);
        }
        awayObject?.SetActive(false);
        leftRoomObject?.SetActive(true);
    }
}
