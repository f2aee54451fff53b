using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby.PassAndPlay;

/// <summary>
/// The table screen for several people on one computer: the rule variant, two or four seats, and for each seat a
/// name and whether a person or the computer plays it. Play opens the board at once; no coins are asked.
/// </summary>
public sealed class PassAndPlayTableController : Component
{
    public const string PersonLabel = "Person";
    public const string ComputerLabel = "Computer";
    public const string NoPersonMessage = "At least one seat needs a person";

    public Toggle[] ModeToggles = [];
    public MyGameMode[] modes = [];
    public Toggle[] SeatCountToggles = [];
    public int[] seatCounts = [];
    public GameObject[] SeatRows = [];
    public InputField[] NameFields = [];
    public Button[] KindButtons = [];
    public Text[] KindLabels = [];
    public Image[] KindFaces = [];
    public Text? Message;

    public Color PersonColour = new(0, 157, 255);
    public Color ComputerColour = new(120, 110, 160);

    /// <summary>Whether the computer plays each seat; the first two seats start as people, the others as the computer.</summary>
    public bool[] computer = [false, false, true, true];

    public MyGameMode mode = MyGameMode.Classic;
    public int seats = PassAndPlayTable.MaxSeats;

    private bool wired;

    /// <summary>The seats the table would start with now, as shown.</summary>
    public List<PassAndPlaySeat> ChosenSeats()
    {
        var chosen = new List<PassAndPlaySeat>(seats);
        for (var i = 0; i < seats; i++)
        {
            chosen.Add(new PassAndPlaySeat(PassAndPlayTable.NameOf(NameFields[i].Text, i), computer[i]));
        }
        return chosen;
    }

    public void ToggleKind(int seat)
    {
        computer[seat] = !computer[seat];
        // A name nobody typed follows the seat's kind; a typed one stays.
        var field = NameFields[seat];
        var untouched = field.Text.Trim() is var name && (name.Length == 0 || name == PassAndPlayTable.DefaultName(seat) || name == PassAndPlayTable.ComputerName(seat));
        if (untouched)
        {
            field.Text = computer[seat] ? PassAndPlayTable.ComputerName(seat) : PassAndPlayTable.DefaultName(seat);
        }
        ShowKind(seat);
        if (Message is not null)
        {
            Message.Content = string.Empty;
        }
    }

    /// <summary>Play: the board opens for the chosen table, or the screen says why it cannot.</summary>
    public void PlayPressed()
    {
        var chosen = ChosenSeats();
        if (chosen.TrueForAll(seat => seat.Computer))
        {
            if (Message is not null)
            {
                Message.Content = NoPersonMessage;
            }
            return;
        }
        var table = new PassAndPlayTable(chosen, mode);
        table.Prepare(GameManager.Instance, RulesRandom.Current, Game.Log);
        Game.Log.Info($"A shared table of {chosen.Count} seats ({chosen.Count(s => !s.Computer)} people, {mode}) opens.");
        BoardSceneLoader.LoadGameScene(Game);
    }

    public void Close() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        if (!wired)
        {
            wired = true;
            Wire();
        }
        for (var i = 0; i < SeatRows.Length; i++)
        {
            ShowKind(i);
        }
        ShowSeatCount();
        if (Message is not null)
        {
            Message.Content = string.Empty;
        }
    }

    private void Wire()
    {
        for (var i = 0; i < ModeToggles.Length; i++)
        {
            var variant = modes[i];
            ModeToggles[i].OnValueChanged += on =>
            {
                if (on)
                {
                    mode = variant;
                }
            };
        }
        for (var i = 0; i < SeatCountToggles.Length; i++)
        {
            var count = seatCounts[i];
            SeatCountToggles[i].OnValueChanged += on =>
            {
                if (on)
                {
                    seats = count;
                    ShowSeatCount();
                }
            };
        }
        for (var i = 0; i < KindButtons.Length; i++)
        {
            var seat = i;
            KindButtons[i].OnClick += () => ToggleKind(seat);
        }
    }

    private void ShowSeatCount()
    {
        for (var i = 0; i < SeatRows.Length; i++)
        {
            SeatRows[i].SetActive(i < seats);
        }
    }

    private void ShowKind(int seat)
    {
        if (seat < KindLabels.Length)
        {
            KindLabels[seat].Content = computer[seat] ? ComputerLabel : PersonLabel;
        }
        if (seat < KindFaces.Length)
        {
            KindFaces[seat].Color = computer[seat] ? ComputerColour : PersonColour;
        }
    }
}
