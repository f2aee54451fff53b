/*
 * Builds the rating card with five stars and two choices on MenuDialog's frame and returns its
 * root, which the caller has to show. Rating is passed on to menu.QuitApp, while "Maybe later"
 * only hides the root, so the same window can be shown again.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The prompt that asks the player, every eighth match, to rate the game on its store page. Built hidden.</summary>
public static class RateWindowBuilder
{
    public const string RootName = "RateWindow";
    private const float Height = 760f;

    public static GameObject Build(GameObject parent, InitMenuScript menu)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Enjoying Tamblor?", Height);
        var stars = Node(card, "Stars", new Vector2(0f, -150f), new Vector2(600f, 110f));
        for (var i = 0; i < 5; i++)
        {
            // Subtracting 2 centres the row: the stars sit at -230, -115, 0, 115 and 230, with 15
            // between neighbours of width 100.
            KitArt.Star(stars, $"Star{i}", new Vector2((i - 2) * 115f, 0f), 100f, KitPalette.Gold);
        }
        var message = Label(card, "Message", new Vector2(0f, 10f), new Vector2(780f, 120f),
            "If you like playing, please rate Tamblor in the store. It helps a lot!", 38f, KitPalette.PanelText);
        message.Wrap = true;
        var rate = PillButton(card, "Rate", new Vector2(0f, 170f), new Vector2(560f, 120f), "Rate now", KitPalette.Email);
        rate.ClickSound = KitSounds.Tap;
        rate.OnClick += menu.QuitApp;
        var later = LinkButton(card, "Later", new Vector2(0f, 290f), new Vector2(400f, 70f), "Maybe later", KitPalette.MutedText);
        later.OnClick += () => root.SetActive(false);
        return root;
    }
}
