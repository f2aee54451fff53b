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
    protected override void OnEnable() => seen = GameManager.Instance.IAPControl?.lastOutcome?.sequence ?? 0;

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }
        var store = GameManager.Instance.IAPControl;
        var (line, colour) = store switch
        {
            null or { unavailable: true } => (Unavailable, bad),
            { controller: null } => (Connecting, normal),
            { purchasing: not 0 } => (Waiting, normal),
            { lastOutcome: { } outcome } when outcome.sequence > seen => (Describe(outcome), outcome.failure is null ? good : bad),
            _ => (Hint, normal),
        };
        if (text.Content != line)
        {
            text.Content = line;
        }
        text.Color = colour;
    }
}
