/*
 * Holds the one root under which interstitials, rewarded videos and the banner are built. Create
 * finds or makes that root and keeps it in front as scenes change. The two full-screen kinds go to
 * their own views, which destroy themselves and report back through the callbacks. The banner is
 * built here and stays until HideBanner or the next ShowBanner removes it, so this class holds a
 * reference only to the banner.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Ads;
using Tamblor.Game.Screens.Kit;
using Tamblor.Protocol.Ads;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Ads;

/// <summary>
/// Where the adverts draw: a root kept across scenes and brought above each new scene, so an interstitial opened as
/// the player leaves a match stays over the menu that opens under it.
/// </summary>
public sealed class AdOverlay : Component, IAdPresenter
{
    public const string ObjectName = "AdOverlay";
    public const string BannerName = "Banner";
    public const float BannerHeight = 170f;

    private GameObject? banner;

    /// <summary>The overlay of the instance, made on first use.</summary>
    public static AdOverlay Create(GameInstance game)
    {
        // Looking the root up by name keeps repeated calls from making a second overlay and a
        // second SceneLoaded handler.
        if (game.FindRoot(ObjectName)?.GetComponent<AdOverlay>() is { } existing)
        {
            return existing;
        }
        var root = new GameObject(game, ObjectName);
        root.DontDestroyOnLoad();
        var overlay = root.AddComponent<AdOverlay>();
        game.Scenes.SceneLoaded += _ =>
        {
            // The handler is never removed from SceneLoaded, so it can outlive the root and has to
            // check before touching it.
            if (!root.IsDestroyed)
            {
                root.BringToFront();
            }
        };
        return overlay;
    }

    public void ShowInterstitial(AdCreative creative, Action closed)
    {
        // Brought forward again at each showing, since other roots may have come to the front
        // since the last scene load.
        GameObject.BringToFront();
        InterstitialView.Build(GameObject, creative, closed);
    }

    public void ShowVideo(AdCreative creative, Action rewarded, Action closed)
    {
        GameObject.BringToFront();
        RewardedVideoView.Build(GameObject, creative, rewarded, closed);
    }

    public void ShowBanner(AdCreative creative)
    {
        // Removing the old banner first keeps at most one on screen; without this the earlier node
        // would lose its only reference here and could not be hidden.
        HideBanner();
        banner = BuildBanner(creative);
    }

    public void HideBanner()
    {
        banner?.Destroy();
        // Cleared so that hiding twice, or hiding with no banner shown, does nothing.
        banner = null;
    }

    private GameObject BuildBanner(AdCreative ad)
    {
        var background = AdColours.Parse(ad.Background, KitPalette.BackgroundTop);
        var accent = AdColours.Parse(ad.Accent, KitPalette.Gold);
        var ink = AdColours.Parse(ad.Ink, Color.White);
        // The centre sits half the banner's height, 85, in from the canvas height, so the banner
        // lies flush with that edge.
        var root = Node(GameObject, BannerName, new Vector2(540f, GameInstance.CanvasHeight - BannerHeight / 2f), new Vector2(GameInstance.CanvasWidth, BannerHeight));
        root.AddComponent<Image>().Color = background;
        AdArt.Draw(root, ad.Art, new Vector2(-440f, 0f), 140f, accent);
        Label(root, "Title", new Vector2(-70f, -28f), new Vector2(560f, 60f), ad.Title, 40f, ink, bold: true, align: TextAlign.Left);
        Label(root, "Text", new Vector2(-70f, 30f), new Vector2(560f, 50f), ad.Text, 28f, new Color(ink.R, ink.G, ink.B, 200), align: TextAlign.Left);
        var call = PillButton(root, "CallToAction", new Vector2(390f, 0f), new Vector2(250f, 96f), ad.CallToAction, accent, AdColours.InkOn(accent), 34f);
        call.ClickSound = KitSounds.Tap;
        // Without an address the button still shows and has its click sound, but opens nothing. A
        // click leaves the banner in place.
        if (ad.Address is { } address)
        {
            call.OnClick += () => Game.OpenUrl(address);
        }
        var tag = Node(root, "AdTag", new Vector2(-505f, -62f), new Vector2(60f, 36f));
        Shape(tag, "Pill", Vector2.Zero, tag.Size, AdLayout.Tag, radius: 10f);
        Label(tag, "Label", Vector2.Zero, tag.Size, "Ad", 22f, ink, bold: true);
        return root;
    }
}
