using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// Shows the player's own picture (cut round) and name and follows them when they change after the menu opened
/// (the Facebook picture and the stored name arrive after sign-in).
/// </summary>
public sealed class OwnProfileView : Component
{
    public Image? image;
    public Text? nameText;

    private Texture? shownSource;
    private Texture? shownRound;

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (image is not null && manager.avatarMy is { } picture && (picture != shownSource || image.Texture != shownRound))
        {
            if (picture != shownSource)
            {
                shownSource = picture;
                shownRound = RoundPicture.From(picture);
            }
            image.Texture = shownRound;
            image.Shape = ShapeKind.Texture;
            image.Color = Color.White;
        }
        if (nameText is not null && !ReferenceEquals(nameText.Content, manager.nameMy) && manager.nameMy.Length > 0)
        {
            nameText.Content = manager.nameMy;
        }
    }
}
