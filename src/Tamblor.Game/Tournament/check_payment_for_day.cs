using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tournament;

/// <summary>The daily tournament entry: the day's free coins, and the low entry fee of the tournament table.</summary>
public sealed class check_payment_for_day : Component
{
    public const int DailyCoins = 200;
    public const int TableFee = 20;

    /// <summary>Local day ("yyyy-MM-dd") the free coins were last taken.</summary>
    public const string CollectedKey = "TournamentDailyCoins";

    /// <summary>The table screen whose play starts the tournament table's search.</summary>
    public GameConfigrationController? table;

    /// <summary>The tournament table's control, which needs the multiplayer master server as the table screen's play does.</summary>
    public Button? playButton;

    /// <summary>The free coins' control and its label, which says when they were taken.</summary>
    public Button? collectButton;
    public Text? collectLabel;

    /// <summary>Whether today's coins are still to be taken.</summary>
    public bool CanCollect => Game.Preferences.GetString(CollectedKey) != Today();

    /// <summary>Credits the day's 200 coins, once a day.</summary>
    public bool GetCoin()
    {
        if (!CanCollect)
        {
            return false;
        }
        if (PlayFabManager.instance is not { } account)
        {
            Game.Log.Error("Daily tournament coins not credited: no account manager");
            return false;
        }
        Game.Preferences.SetString(CollectedKey, Today());
        account.addCoinsRequest(DailyCoins);
        ShowCollected();
        return true;
    }

    /// <summary>A two-player Classic table at the tournament fee, searched at once.</summary>
    public void PlayTable()
    {
        if (table is null)
        {
            Game.Log.Error("The tournament table has no table screen to start from.");
            return;
        }
        var manager = GameManager.Instance;
        manager.type = MyGameType.TwoPlayer;
        manager.mode = MyGameMode.Classic;
        cutPayment();
        table.startGame();
    }

    /// <summary>The next table's entry fee becomes the tournament table's 20 coins.</summary>
    public void cutPayment() => GameManager.Instance.payoutCoins = TableFee;

    protected override void OnEnable() => ShowCollected();

    protected override void Update()
    {
        if (playButton is not null)
        {
            playButton.Interactable = RoomMatchmaking.Current is { isInMaster: true };
        }
    }

    private void ShowCollected()
    {
        var open = CanCollect;
        if (collectButton is not null)
        {
            collectButton.Interactable = open;
        }
        collectLabel?.Content = open ? "Collect" : "Tomorrow";
    }

    private static string Today() => DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
