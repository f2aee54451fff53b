using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Tournament;

/// <summary>
/// What a tournament control shows while its request is under way and after the reply: the control takes no taps
/// and its progress ring turns, then a line of text says how it went.
/// </summary>
public sealed class TournamentStatus
{
    public Button? button;
    public GameObject? progress;
    public GameObject? label;
    public Text? line;

    public static readonly Color Good = new(0, 140, 90);
    public static readonly Color Bad = new(214, 40, 57);
    public static readonly Color Neutral = new(110, 104, 140);

    /// <summary>The line's colours for a good, a bad and a neutral answer; the defaults suit a light card.</summary>
    public (Color Good, Color Bad, Color Neutral) colours = (Good, Bad, Neutral);

    public void Busy(bool busy)
    {
        if (button is { IsDestroyed: false })
        {
            button.Interactable = !busy;
        }
        progress?.SetActive(busy);
        label?.SetActive(!busy);
        if (busy && line is not null)
        {
            line.Content = "";
        }
    }

    public void Say(string text, Tone tone)
    {
        if (line is { IsDestroyed: false })
        {
            line.Content = text;
            line.Color = tone switch
            {
                Tone.Good => colours.Good,
                Tone.Bad => colours.Bad,
                _ => colours.Neutral,
            };
        }
    }
}

public enum Tone
{
    Good,
    Bad,
    Neutral,
}
