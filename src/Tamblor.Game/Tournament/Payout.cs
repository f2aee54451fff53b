using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tournament;

/// <summary>
/// The payout panel: a wallet number and an amount of coins, at most one payout in 12 hours, 10 to 200 coins within
/// the balance. The backend debits an accepted payout from the stored coins itself; the game takes that balance over.
/// </summary>
public sealed class Payout : Component
{
    /// <summary>Local last payout time, <see cref="PayoutTimeRule.Pattern"/>; empty: none known.</summary>
    public const string DateKey = "date";

    public const int MinimumAmount = 10;
    public const int MaximumAmount = 200;
    public const string WindowUsedText = "You can ask for one payout every 12 hours.";
    public const string AmountText = "Payouts are 10 to 200 coins.";

    public GameObject? PayoutPanel;
    public InputField? number;
    public InputField? amount;
    public int Payout_amount;
    public string jsonData = "";

    /// <summary>The send control's progress and the panel's line for the reply.</summary>
    public TournamentStatus status = new();

    /// <summary>A line outside the panel, for why the panel closed.</summary>
    public Text? notice;

    /// <summary>Raised with whether the backend accepted the payout.</summary>
    public event Action<bool>? Answered;

    public void OpenPanel()
    {
        notice?.Content = "";
        status.Say("", Tone.Neutral);
        PayoutPanel?.SetActive(true);
    }

    public void submitData(int ignored)
    {
        if (!Check_time_forPayout())
        {
            Close(WindowUsedText);
            return;
        }
        setDateData();
        var phone = number?.Text ?? "";
        var text = amount?.Text ?? "";
        if (phone.Length == 0 || text.Length == 0)
        {
            status.Say("Enter your wallet number and an amount.", Tone.Bad);
            return;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out Payout_amount))
        {
            status.Say(AmountText, Tone.Bad);
            return;
        }
        if (Payout_amount is < MinimumAmount or > MaximumAmount)
        {
            Close(AmountText);
            return;
        }
        var manager = GameManager.Instance;
        if (manager.myPlayerData.GetCoins() < Payout_amount)
        {
            Close("");
            manager.dialog?.SetActive(true);
            manager.dialog?.BringToFront();
            return;
        }
        if (TournamentBackends.Current is not { } backend)
        {
            Game.Log.Error("Payout not sent: no tournament backend");
            return;
        }
        var requested = Payout_amount;
        status.Busy(true);
        Game.Log.Info($"Payout request {GameConstant.Pauout_url} for {requested} coins");
        backend.RequestPayout(requested, phone, reply => OnReply(requested, reply));
    }

    /// <summary>
    /// Strictly more than 12 hours since the stored last payout (or none stored): records now as the last payout
    /// and says yes. Otherwise the stored time stays.
    /// </summary>
    public bool Check_time_forPayout()
    {
        var preferences = Game.Preferences;
        var now = DateTime.Now;
        var (allowed, since) = PayoutTimeRule.Check(preferences.GetString(DateKey), now);
        Game.Log.Info(since is { } gone
            ? $"Payout time since the last: {gone}, limit {PayoutTimeRule.MinimumGap}"
            : $"No last payout time; limit {PayoutTimeRule.MinimumGap}");
        if (allowed)
        {
            preferences.SetString(DateKey, PayoutTimeRule.Format(now));
        }
        return allowed;
    }

    public void setDateData() => get_PayoutTimeScript.SendDate(Game);

    protected override void Start()
    {
        Payout_amount = 0;
        PayoutPanel?.SetActive(false);
    }

    private void OnReply(int requested, string reply)
    {
        Game.Log.Info($"Payout reply for {requested} coins: {reply}");
        jsonData = reply;
        if (IsDestroyed)
        {
            return;
        }
        status.Busy(false);
        var accepted = TournamentReplies.IsPayoutAccepted(reply);
        if (!accepted)
        {
            status.Say(reply.Length == 0 ? "No answer from the payout service. Try again later." : "The payout was not accepted: " + Refusal(TournamentReplies.PayoutStatus(reply)), Tone.Bad);
            Answered?.Invoke(false);
            return;
        }
        number?.Text = "";
        amount?.Text = "";
        Close($"Payout of {requested} coins accepted. It is paid to your wallet after review.");
        StoredCoins.Follow(_ => Answered?.Invoke(true));
    }

    private void Close(string why)
    {
        PayoutPanel?.SetActive(false);
        notice?.Content = why;
    }

    private static string Refusal(string status) => status switch
    {
        "NOT_ENOUGH_COINS" => "not enough coins.",
        "INVALID_PHONE" => "check the wallet number.",
        "INVALID_AMOUNT" => "the amount is outside the limits.",
        "BUSY" => "too many payouts; try again later.",
        _ => "try again later.",
    };
}
