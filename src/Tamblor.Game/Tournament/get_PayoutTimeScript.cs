using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;

namespace Tamblor.Game.Tournament;

/// <summary>
/// Keeps the device's last payout time in step with the backend's, once when it starts (before the payout panel
/// can open) and on request, and stores the player's choice between tournament and ordinary play. The first one
/// registers itself and lives across scenes; a later one removes its own object.
/// </summary>
public sealed class get_PayoutTimeScript : Component
{
    private static readonly InstanceLocal<get_PayoutTimeScript> slot = new();

    public static get_PayoutTimeScript? instance => slot.ValueOrNull;

    public void SetChechkTuronament() => Game.Preferences.SetInt(GameConstant.chechk_tuornament, 1);

    public void SetChechksimple() => Game.Preferences.SetInt(GameConstant.chechk_tuornament, 0);

    public void getDateData()
    {
        if (TournamentBackends.Current is not { } backend)
        {
            Game.Log.Error("Last payout time not read: no tournament backend");
            return;
        }
        var preferences = Game.Preferences;
        var log = Game.Log;
        backend.GetPayoutTime(reply =>
        {
            log.Info("Last payout time from the tournament: " + reply);
            preferences.SetString(Payout.DateKey, reply == "error" ? "" : reply);
        });
    }

    public void setDateData() => SendDate(Game);

    /// <summary>Sends the device's last payout time to the backend; the reply is only logged.</summary>
    public static void SendDate(GameInstance game)
    {
        if (TournamentBackends.Current is not { } backend)
        {
            game.Log.Error("Last payout time not sent: no tournament backend");
            return;
        }
        var log = game.Log;
        backend.SetPayoutTime(game.Preferences.GetString(Payout.DateKey), reply => log.Info("Last payout time stored: " + reply));
    }

    protected override void Awake()
    {
        if (slot.ValueOrNull is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        slot.Value = this;
        if (GameObject.Parent is null)
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void Start()
    {
        if (slot.ValueOrNull == this)
        {
            getDateData();
        }
    }

    protected override void OnDestroy()
    {
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }
}
