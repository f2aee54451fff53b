using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The table screen: the rule variant, the entry fee from the fixed ladder, for a game against the computer the
/// number of seats, and play. Every opening starts again at Classic and the lowest fee.
/// </summary>
public sealed class GameConfigrationController : Component
{
    public const string ComputerTitle = "Vs Computer";

    public Text? TitleText;
    public Text? bidText;
    public Button? MinusButton;
    public Button? PlusButton;

    /// <summary>One per rule variant: toggle i selects entry i of <see cref="modes"/>.</summary>
    public Toggle[] Toggles = [];

    public int currentBidIndex;
    public Button? play;
    public MyGameMode[] modes = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];
    public GameObject? privateRoomJoin;

    /// <summary>The matchmaking screen's own card, which opens that screen.</summary>
    public SetMyData? matchPlayer;

    /// <summary>The seat choice, shown for a game against the computer: toggle i seats entry i of <see cref="seatCounts"/>.</summary>
    public GameObject? computerSeats;

    public Toggle[] SeatToggles = [];
    public int[] seatCounts = [2, 4];

    private readonly List<(Toggle Toggle, Action<bool> Listener)> listeners = [];

    public static string Title(MyGameType type) => type switch
    {
        MyGameType.TwoPlayer => "Two Players",
        MyGameType.FourPlayer => "Four Players",
        MyGameType.Private => "Private Room",
        _ => ComputerTitle,
    };

    public void IncreaseBid()
    {
        if (currentBidIndex < StaticStrings.bidValues.Length - 1)
        {
            currentBidIndex++;
            UpdateBid(true);
        }
    }

    public void DecreaseBid()
    {
        if (currentBidIndex > 0)
        {
            currentBidIndex--;
            UpdateBid(true);
        }
    }

    /// <summary>Shows the current tier's label; with <paramref name="setFee"/> it also becomes the table's fee.</summary>
    public void UpdateBid(bool setFee)
    {
        if (bidText is not null)
        {
            bidText.Content = StaticStrings.bidValuesStrings[currentBidIndex];
        }
        if (setFee)
        {
            GameManager.Instance.payoutCoins = StaticStrings.bidValues[currentBidIndex];
        }
        if (MinusButton is not null)
        {
            MinusButton.Interactable = currentBidIndex != 0;
        }
        if (PlusButton is not null)
        {
            PlusButton.Interactable = currentBidIndex != StaticStrings.bidValues.Length - 1;
        }
    }

    public void ChangeGameMode(bool active, MyGameMode variant)
    {
        if (active)
        {
            GameManager.Instance.mode = variant;
        }
    }

    /// <summary>The private table's play creates a room rather than joining one by code.</summary>
    public void setCreatedProvateRoom() => GameManager.Instance.JoinedByID = false;

    /// <summary>The play button: the fee shown is the fee played for (a code lookup may have left another), and a private table is created.</summary>
    public void PlayPressed()
    {
        UpdateBid(true);
        if (GameManager.Instance.type == MyGameType.Private)
        {
            setCreatedProvateRoom();
        }
        startGame();
    }

    /// <summary>Play: a table the player cannot afford shows the not-enough-coins dialog; otherwise matchmaking starts.</summary>
    public void startGame()
    {
        var manager = GameManager.Instance;
        if (manager.myPlayerData.GetCoins() < manager.payoutCoins)
        {
            if (manager.dialog is { } dialog)
            {
                dialog.SetActive(true);
            }
            else
            {
                Game.Log.Warning($"Not enough coins for a fee of {manager.payoutCoins}, and no dialog to say so.");
            }
            return;
        }
        if (manager.type == MyGameType.Computer)
        {
            if (matchPlayer is null)
            {
                Game.Log.Error("The table screen has no matchmaking screen to open.");
                return;
            }
            ComputerMatch.Start(matchPlayer);
            return;
        }
        if (RoomMatchmaking.Current is not { } online)
        {
            Game.Log.Error("Online play is unavailable: no matchmaking connection is registered.");
            return;
        }
        if (manager.type == MyGameType.Private)
        {
            if (!manager.JoinedByID)
            {
                online.CreatePrivateRoom();
            }
            if (matchPlayer is not null)
            {
                matchPlayer.MatchPlayer();
                matchPlayer.setBackButton(true);
                matchPlayer.setBackButtonInteractable(false);
            }
            return;
        }
        online.StartRandomGame();
    }

    /// <summary>The screen's close control: back to the kind choice, no longer playing offline.</summary>
    public void HideThisScreen()
    {
        GameManager.Instance.offlineMode = false;
        GameObject.SetActive(false);
    }

    /// <summary>The screen opens: Classic, the lowest fee, and the title and extras of the chosen kind.</summary>
    protected override void OnEnable()
    {
        var manager = GameManager.Instance;
        for (var i = 0; i < Toggles.Length; i++)
        {
            var variant = modes[i];
            Listen(Toggles[i], on => ChangeGameMode(on, variant));
        }
        currentBidIndex = 0;
        UpdateBid(true);
        SwitchOnFirst(Toggles);
        manager.mode = MyGameMode.Classic;
        if (TitleText is not null)
        {
            TitleText.Content = Title(manager.type);
        }
        privateRoomJoin?.SetActive(manager.type == MyGameType.Private);
        var computer = manager.type == MyGameType.Computer;
        computerSeats?.SetActive(computer);
        if (computer)
        {
            for (var i = 0; i < SeatToggles.Length; i++)
            {
                var seats = seatCounts[i];
                Listen(SeatToggles[i], on =>
                {
                    if (on)
                    {
                        GameManager.Instance.requiredPlayers = seats;
                    }
                });
            }
            SwitchOn(SeatToggles, SeatToggles.Length - 1);
            manager.requiredPlayers = seatCounts[^1];
        }
    }

    /// <summary>Play needs the multiplayer master server, except against the computer.</summary>
    protected override void Update()
    {
        if (play is not null)
        {
            play.Interactable = GameManager.Instance.type == MyGameType.Computer || RoomMatchmaking.Current is { isInMaster: true };
        }
    }

    /// <summary>The screen closes: the lowest tier is shown again (the fee stays) and Classic is on.</summary>
    protected override void OnDisable()
    {
        foreach (var (toggle, listener) in listeners)
        {
            toggle.OnValueChanged -= listener;
        }
        listeners.Clear();
        privateRoomJoin?.SetActive(false);
        currentBidIndex = 0;
        UpdateBid(false);
        SwitchOnFirst(Toggles);
    }

    private void Listen(Toggle toggle, Action<bool> listener)
    {
        toggle.OnValueChanged += listener;
        listeners.Add((toggle, listener));
    }

    private static void SwitchOnFirst(Toggle[] toggles) => SwitchOn(toggles, 0);

    /// <summary>Turns toggle <paramref name="index"/> on (raising its listeners if it was off) and the others off quietly.</summary>
    private static void SwitchOn(Toggle[] toggles, int index)
    {
        for (var i = 0; i < toggles.Length; i++)
        {
            if (i != index)
            {
                toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        if (index >= 0 && index < toggles.Length)
        {
            toggles[index].IsOn = true;
        }
    }
}
