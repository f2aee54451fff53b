using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Store;

/// <summary>The coin tab's line that tells the player where a purchase stands: connecting, waiting for the browser, credited, or why not.</summary>
public sealed class CoinPackStatus : Component
{
    public const string Connecting = "Connecting to the store…";
    public const string Unavailable = "The store is not available right now. Try again later.";
    public const string Waiting = "Confirm the purchase in your browser";
    public const string Cancelled = "Purchase cancelled";
    public const string Expired = "The purchase expired before it was confirmed";
    public const string Failed = "The purchase did not finish; if you confirmed it, its coins come at the next start";
    public const string Hint = "Coins are added as soon as the store confirms";

    public Text? text;
    public Color normal = Color.White;
    public Color good = Color.White;
    public Color bad = Color.White;

    private int seen;
    private int shown = int.MinValue;

    /// <summary>The line for a purchase that ended.</summary>
    public static string Describe(CoinPackOutcome outcome) => outcome switch
    {
        { failure: null } => "+" + PackPrice.Format(outcome.coins) + " coins added",
        { failure: "UserCancelled" } => Cancelled,
        { failure: Protocol.Store.PurchaseStates.Expired } => Expired,
        { failure: IAPController.ConsumeFailed } => IAPController.ConsumeFailed,
        _ => Failed,
    };

    // An ending from before the tab opened is old news.
    protected override void OnEnable()
    {
        seen = GameManager.Instance.IAPControl?.lastOutcome?.sequence ?? 0;
        shown = int.MinValue;
    }

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }
        var store = GameManager.Instance.IAPControl;
        // What the line depends on, so it is written again only when that changes.
        var state = store switch
        {
            null or { unavailable: true } => -1,
            { controller: null } => -2,
            { purchasing: not 0 } => -3,
            { lastOutcome: { } outcome } when outcome.sequence > seen => outcome.sequence,
            _ => 0,
        };
        if (state == shown)
        {
            return;
        }
        shown = state;
        var (line, colour) = state switch
        {
            -1 => (Unavailable, bad),
            -2 => (Connecting, normal),
            -3 => (Waiting, normal),
            > 0 => (Describe(store!.lastOutcome!), store!.lastOutcome!.failure is null ? good : bad),
            _ => (Hint, normal),
        };
        text.Content = line;
        text.Color = colour;
    }
}
