/*
 * Plays a timed advert that reports a reward when its time has run out. Build reuses the shared
 * advert face, hides its call to action and adds a time label, a progress bar and a hidden reward
 * panel. Update advances the clock until the end, and Refresh then swaps the time displays for the
 * panel and calls rewarded. Closing is a separate step that calls closed, so a full viewing gives
 * rewarded first and closed later, while an early exit gives closed alone.
 */
using System.Globalization;
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;
using Tamblor.Protocol.Ads;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Ads;

/// <summary>
/// A rewarded video: it plays for its seconds with the time left shown, then reports the reward once and offers the
/// coins with a collect control. Closed before the end, it earns nothing.
/// </summary>
public sealed class RewardedVideoView : Component
{
    public const string RootName = "RewardedVideo";

    private float seconds;
    private float elapsed;
    private bool rewardedOnce;
    private Text? timeLeft;
    private Image? progress;
    private GameObject? reward;
    private Action? rewarded;
    private Action? closed;

    /// <summary>
    /// Also stops Update, so the clock stands still once the end is reached.
    /// </summary>
    public bool Finished => elapsed >= seconds;

    public static RewardedVideoView Build(GameObject overlay, AdCreative ad, Action rewarded, Action closed)
    {
        var face = AdLayout.Build(overlay, RootName, ad);
        var root = face.Root;
        var view = root.AddComponent<RewardedVideoView>();
        // The minimum of one second keeps the division in Refresh valid for an advert with zero or
        // negative seconds.
        view.seconds = Math.Max(1, ad.Seconds);
        view.rewarded = rewarded;
        view.closed = closed;
        // Depends on AdLayout.Build having put an AdMotion on the picture; without one this line
        // throws.
        face.Art.GetComponent<AdMotion>()!.bob = 30f;
        face.CallToAction.GameObject.SetActive(false);

        var pill = Node(root, "TimeLeft", new Vector2(300f, -860f), new Vector2(380f, 72f));
        Shape(pill, "Pill", Vector2.Zero, pill.Size, AdLayout.Tag, radius: 36f);
        view.timeLeft = Label(pill, "Label", Vector2.Zero, new Vector2(350f, 56f), "", 36f, face.Ink, bold: true);
        var bar = Node(root, "Progress", new Vector2(0f, 800f), new Vector2(900f, 22f));
        Shape(bar, "Track", Vector2.Zero, bar.Size, AdLayout.Tag, radius: 11f);
        view.progress = Shape(bar, "Fill", Vector2.Zero, bar.Size, AdColours.Parse(ad.Accent, KitPalette.Gold), ShapeKind.Rectangle);
        view.progress.FillMethod = FillMethod.Horizontal;

        view.reward = RewardPanel(root, ad, view);
        view.reward.SetActive(false);
        // Back closes the video at any moment, unlike the interstitial, where it has to wait. It
        // is the only way out wired here before the reward panel appears.
        root.AddComponent<EnableBackButton>().onBackButtonPressed += view.Close;
        root.AddComponent<DisableBackButton>();
        view.Refresh();
        return view;
    }

    /// <summary>Closes the video; before its end it earns nothing.</summary>
    public void Close()
    {
        if (GameObject.IsDestroyed)
        {
            return;
        }
        // The reward is not considered here: Refresh has either reported it already or never will,
        // since the clock goes with the view.
        GameObject.Destroy();
        closed?.Invoke();
    }

    protected override void Update()
    {
        // Tested before time is added, so the frame that crosses the end still reaches Refresh and
        // triggers the reward.
        if (Finished)
        {
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        var left = Math.Max(0f, seconds - elapsed);
        // Capped because the last frame usually overshoots. At 12 of 30 seconds the bar is 0.4
        // full and the label reads "Reward in 18 s".
        progress!.FillAmount = Math.Min(1f, elapsed / seconds);
        timeLeft!.Content = "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
        if (Finished && !rewardedOnce)
        {
            // Set before the callback runs, so a repeated refresh cannot report the reward twice.
            rewardedOnce = true;
            // The parents are hidden, not just the label and fill, so that the pill and the track
            // behind them go too.
            timeLeft.GameObject.Parent!.SetActive(false);
            progress.GameObject.Parent!.SetActive(false);
            reward!.SetActive(true);
            rewarded?.Invoke();
        }
    }

    private static GameObject RewardPanel(GameObject root, AdCreative ad, RewardedVideoView view)
    {
        var panel = Node(root, "Reward", new Vector2(0f, 610f), new Vector2(760f, 330f));
        Shape(panel, "Shadow", new Vector2(0f, 10f), panel.Size, new Color(0, 0, 0, 90), radius: 44f);
        Shape(panel, "Face", Vector2.Zero, panel.Size, KitPalette.Panel, radius: 44f);
        KitArt.Coin(panel, new Vector2(-210f, -70f), 110f);
        // Zero or less in the advert means the standard amount. This only sets the text; no coins
        // are added here, so whoever handles rewarded must pay out the same figure.
        var coins = ad.RewardCoins > 0 ? ad.RewardCoins : StaticStrings.rewardForVideoAd;
        Label(panel, "Amount", new Vector2(60f, -70f), new Vector2(420f, 100f), "+" + UpdateCoinsFrameValue.Format(coins) + " coins", 64f, KitPalette.PanelText, bold: true);
        var collect = PillButton(panel, "Collect", new Vector2(0f, 80f), new Vector2(520f, 130f), "Collect", KitPalette.Email);
        collect.ClickSound = KitSounds.Tap;
        // Collect only closes the view; the reward was reported when the panel appeared.
        collect.OnClick += view.Close;
        return panel;
    }
}
