using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;

namespace Tamblor.Game.Tournament;

/// <summary>
/// The reward check: each opening of its screen asks the backend once for the rank of a finished tournament and
/// credits that rank's coins. The backend answers each finished tournament's rank only once.
/// </summary>
public sealed class CheckReward : Component
{
    public TournamentStatus status = new();

    /// <summary>Raised with the coins credited (0 for none) once the reply is read.</summary>
    public event Action<int>? Checked;

    protected override void OnEnable()
    {
        if (TournamentBackends.Current is not { } backend)
        {
            Game.Log.Error("Reward check not sent: no tournament backend");
            return;
        }
        status.Busy(true);
        backend.CheckReward(OnReply);
    }

    private void OnReply(string reply)
    {
        var log = Game.Log;
        log.Info("Reward check: " + reply);
        var coins = Credit(reply, log);
        if (IsDestroyed)
        {
            return;
        }
        status.Busy(false);
        if (coins > 0)
        {
            status.Say($"Rank {int.Parse(reply, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)}: {coins} coins added to your balance!", Tone.Good);
        }
        else
        {
            status.Say(reply.Length == 0 ? "No answer from the tournament. Try again later." : "No reward waiting. Finish in the top 100 of a tournament to win coins.", Tone.Neutral);
        }
        Checked?.Invoke(coins);
    }

    /// <summary>Credits the coins of a reply's rank; returns them, 0 when the reply grants nothing.</summary>
    private static int Credit(string reply, Logger log)
    {
        if (reply == "error")
        {
            log.Error("Reward check: error");
            return 0;
        }
        if (!int.TryParse(reply, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            return 0;
        }
        var coins = TournamentReplies.RewardCoins(reply);
        if (coins == 0)
        {
            log.Error("Reward check: rank out of range " + reply);
            return 0;
        }
        if (PlayFabManager.instance is not { } account)
        {
            log.Error($"Reward of {coins} coins not credited: no account manager");
            return 0;
        }
        account.addCoinsRequest(coins);
        log.Info("Reward credited: " + reply);
        return coins;
    }
}
