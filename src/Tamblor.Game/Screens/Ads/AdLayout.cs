/*
 * Lays out the full-screen advert that both the interstitial and the rewarded video start from.
 * Build reads the advert's colours, stacks the backdrop, picture and texts under one root, and
 * returns the pieces a view still has to work with. It attaches no click action and no timing: the
 * views add their own component to the root and wire or hide the call to action. Countdown makes a
 * separate waiting ring whose fill and number the caller must keep up to date.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Splash;
using Tamblor.Protocol.Ads;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Ads;

/// <summary>The full-screen face of an advert: its colours as a gradient, its picture, title, text and call to action.</summary>
public static class AdLayout
{
    /// <summary>
    /// Translucent black backing for the "Ad" pills, the countdown and the video's time and
    /// progress bars, so a change here shows in all of them.
    /// </summary>
    public static readonly Color Tag = new(0, 0, 0, 110);

    /// <summary>
    /// Root is what a view attaches itself to and destroys on closing, which takes the rest of the
    /// face with it. Ink is handed back so that added texts match the advert's own.
    /// </summary>
    public sealed record Face(GameObject Root, GameObject Art, Button CallToAction, Color Ink);

    public static Face Build(GameObject parent, string name, AdCreative ad)
    {
        // Each colour falls back on its own, so one malformed value leaves the other two as the
        // advert gave them.
        var background = AdColours.Parse(ad.Background, KitPalette.BackgroundTop);
        var accent = AdColours.Parse(ad.Accent, KitPalette.Gold);
        var ink = AdColours.Parse(ad.Ink, Color.White);
        var root = Node(parent, name, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        root.AddComponent<Image>().Color = background;
        var gradient = Shape(root, "Gradient", Vector2.Zero, root.Size, Color.White, ShapeKind.Texture);
        gradient.Texture = SplashTextures.VerticalGradient(AdColours.Lighter(background, 0.22f), Darker(background, 0.55f));
        var glow = Shape(root, "Glow", new Vector2(0f, -260f), new Vector2(1400f), new Color(255, 255, 255, 70), ShapeKind.Texture);
        glow.Texture = SplashTextures.RadialGlow();
        // Added before the tag, picture and texts so that the bubbles stay behind them.
        Bubbles(root, accent);

        var tag = Node(root, "AdTag", new Vector2(-430f, -860f), new Vector2(130f, 64f));
        Shape(tag, "Pill", Vector2.Zero, tag.Size, Tag, radius: 32f);
        Label(tag, "Label", Vector2.Zero, new Vector2(110f, 50f), "Ad", 34f, ink, bold: true);

        var art = AdArt.Draw(root, ad.Art, new Vector2(0f, -250f), 640f, accent);
        // AdMotion rewrites the picture's position and rotation every frame, so moving the node
        // directly afterwards has no lasting effect. The video view relies on this component being
        // here.
        art.AddComponent<AdMotion>();
        Label(root, "Title", new Vector2(0f, 190f), new Vector2(960f, 120f), ad.Title, 78f, ink, bold: true);
        var text = Label(root, "Text", new Vector2(0f, 340f), new Vector2(860f, 190f), ad.Text, 44f, new Color(ink.R, ink.G, ink.B, 220));
        text.Wrap = true;
        // The label colour follows the accent's brightness, not the advert's ink. An accent of
        // (30, 136, 229) weighs about 115, under the limit of 150, so its label is white.
        var call = PillButton(root, "CallToAction", new Vector2(0f, 570f), new Vector2(660f, 150f), ad.CallToAction, accent, AdColours.InkOn(accent), 58f);
        call.ClickSound = KitSounds.Tap;
        Label(root, "Footer", new Vector2(0f, 880f), new Vector2(900f, 50f), "A Tamblor house advert", 30f, new Color(ink.R, ink.G, ink.B, 150));
        return new Face(root, art, call, ink);
    }

    /// <summary>A ring that empties as the wait runs out, with the seconds left in it.</summary>
    public static (GameObject Root, Image Ring, Text Seconds) Countdown(GameObject parent, Vector2 position, Color ink)
    {
        var root = Node(parent, "Countdown", position, new Vector2(104f));
        Shape(root, "Back", Vector2.Zero, root.Size, Tag, ShapeKind.Circle);
        var ring = Shape(root, "Ring", Vector2.Zero, new Vector2(92f), ink, ShapeKind.Ring);
        ring.RingThickness = 8f;
        ring.FillMethod = FillMethod.Radial;
        // Empty until the caller's first refresh fills it in.
        var seconds = Label(root, "Seconds", Vector2.Zero, new Vector2(70f, 56f), "", 40f, ink, bold: true);
        return (root, ring, seconds);
    }

    private static void Bubbles(GameObject root, Color accent)
    {
        var spots = new (float X, float Y, float Size)[] { (-420f, -560f, 160f), (430f, -420f, 110f), (-380f, 620f, 120f), (430f, 690f, 150f), (330f, -760f, 70f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, y, size) = spots[i];
            // Only the accent's red, green and blue are used; the fixed low alpha keeps the
            // bubbles faint.
            Shape(root, $"Bubble{i}", new Vector2(x, y), new Vector2(size), new Color(accent.R, accent.G, accent.B, 46), ShapeKind.Circle);
        }
    }
}
