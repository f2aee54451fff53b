using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// One of the menu's game-kind buttons. The online kinds stay greyed and untappable, captioned "Online soon",
/// until the online matchmaking registers itself; then they light up in their colour.
/// </summary>
public sealed class GameKindButton : Component
{
    public const string UnavailableCaption = "Online soon";

    private static readonly Color UnavailableFace = new(84, 76, 124);

    public MyGameType kind;
    public Button? button;
    public Image? face;
    public Image? edge;
    public Color accent;
    public Text? caption;

    /// <summary>The dark pill that carries the caption while the kind is unavailable.</summary>
    public GameObject? captionBadge;
    public string availableCaption = "";

    private bool? shownAvailable;

    public bool NeedsOnlinePlay => kind != MyGameType.Computer;

    public bool IsAvailable => kind switch
    {
        MyGameType.Computer => true,
        _ => RoomMatchmaking.Current is not null,
    };

    // The first update comes before the first drawing, so the look is right from the start.
    protected override void Update() => Show(IsAvailable);

    private void Show(bool available)
    {
        if (available == shownAvailable)
        {
            return;
        }
        shownAvailable = available;
        var colour = available ? accent : UnavailableFace;
        if (face is not null)
        {
            face.Color = colour;
        }
        if (edge is not null)
        {
            edge.Color = Screens.Kit.Widgets.Darker(colour, 0.65f);
        }
        if (caption is not null)
        {
            caption.Content = available ? availableCaption : UnavailableCaption;
        }
        captionBadge?.SetActive(!available);
        if (button is not null)
        {
            button.Interactable = available;
        }
    }
}
