/*
 * Holds shared colours for the board screen's builders, given as red, green, blue and, for
 * see-through ones, alpha from 0 to 255.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Game;

/// <summary>Colours of the board screen around the board.</summary>
public static class GamePalette
{
    public static readonly Color BackdropTop = new(24, 52, 96);
    public static readonly Color BackdropBottom = new(10, 22, 48);
    public static readonly Color Bar = new(0, 0, 0, 70);
    public static readonly Color PanelRim = new(255, 255, 255);
    public static readonly Color AvatarPlaceholder = new(70, 90, 140);
    public static readonly Color TimerTrack = new(255, 255, 255, 40);
    public static readonly Color Leave = new(214, 60, 70);
    /// <summary>
    /// Also the face of the chat button, so a change here recolours that too.
    /// </summary>
    public static readonly Color Tip = new(0, 150, 136);
    public static readonly Color Badge = new(8, 18, 40, 200);
    public static readonly Color Gold = new(255, 204, 51);
    public static readonly Color Silver = new(200, 208, 220);
    public static readonly Color Bronze = new(205, 127, 50);
    public static readonly Color Steel = new(120, 134, 160);
    public static readonly Color RowFace = new(238, 234, 250);
    public static readonly Color RowFirst = new(255, 243, 196);
    /// <summary>
    /// Used for phrase buttons, bubble text and badge numbers. The "AWAY" caption repeats these
    /// values inline and won't follow a change here.
    /// </summary>
    public static readonly Color RowText = new(40, 32, 70);
}
