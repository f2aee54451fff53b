/*
 * Runs a full-screen advert that must be watched for a set time before its close button appears.
 * Build assembles the face, puts the countdown and the hidden close button in the same place, and
 * registers the back key. Update then advances the clock, fades the advert in and calls Refresh,
 * which swaps the countdown for the button when time is up. The button, the back key and the call
 * to action all end in Close, which destroys the advert and then runs the closed callback.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using Tamblor.Protocol.Ads;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Ads;

/// <summary>A full-screen advert that the player can close once its seconds have run; the back key closes it then too.</summary>
public sealed class InterstitialView : Component
{
    public const string RootName = "Interstitial";
    public const float FadeSeconds = 0.25f;

    private float seconds;
    private float elapsed;
    private Image? ring;
    private Text? count;
    private GameObject? countdown;
    private Button? close;
    private Action? closed;

    /// <summary>
    /// Guards the back key and the button's appearance, but Close itself does not check it.
    /// </summary>
    public bool CanClose => elapsed >= seconds;

    public static InterstitialView Build(GameObject overlay, AdCreative ad, Action closed)
    {
        var face = AdLayout.Build(overlay, RootName, ad);
        var view = face.Root.AddComponent<InterstitialView>();
        // At least one second, so that Refresh never divides by zero when the advert gives zero or
        // less.
        view.seconds = Math.Max(1, ad.Seconds);
        view.closed = closed;
        (view.countdown, view.ring, view.count) = AdLayout.Countdown(face.Root, new System.Numerics.Vector2(440f, -860f), face.Ink);
        view.close = CloseButton(face.Root, new System.Numerics.Vector2(440f, -860f));
        view.close.ClickSound = KitSounds.Tap;
        view.close.OnClick += view.Close;
        view.close.GameObject.SetActive(false);
        // The call to action closes the advert even while the countdown runs, and also when there
        // is no address to open.
        face.CallToAction.OnClick += () =>
        {
            if (ad.Address is { } address)
            {
                view.Game.OpenUrl(address);
            }
            view.Close();
        };
        BackButtonManager.Instance.AddScene(new BackButton(face.Root, view.OnBack));
        face.Root.AddComponent<DisableBackButton>();
        face.Root.Alpha = 0f;
        // Fills in the ring and number before the first Update.
        view.Refresh();
        return view;
    }

    /// <summary>The back key closes the advert once it may; before that it stays, and so does its place on the back stack.</summary>
    public void OnBack()
    {
        if (CanClose)
        {
            Close();
            return;
        }
        // The key press has used up the entry, so it is registered again for the next press.
        BackButtonManager.Instance.AddScene(new BackButton(GameObject, OnBack));
    }

    public void Close()
    {
        // Keeps the closed callback to one run if Close is called again.
        if (GameObject.IsDestroyed)
        {
            return;
        }
        GameObject.Destroy();
        closed?.Invoke();
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        GameObject.Alpha = Math.Min(1f, elapsed / FadeSeconds);
        Refresh();
    }

    private void Refresh()
    {
        var left = Math.Max(0f, seconds - elapsed);
        ring!.FillAmount = left / seconds;
        // Rounded up, so zero appears only at the end. With 5 seconds and 3.2 elapsed, 1.8 are
        // left: the ring is 0.36 full and the number is 2.
        count!.Content = Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
        if (CanClose && close is { } button && !button.GameObject.ActiveSelf)
        {
            countdown!.SetActive(false);
            button.GameObject.SetActive(true);
        }
    }
}
