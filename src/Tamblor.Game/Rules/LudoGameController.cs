using System.Collections;
using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>
/// The board controller: within one turn it works out which pawns may move, applies the rule on sixes, makes
/// the computer seats' choices and hands the end of the turn back to the match controller.
/// </summary>
public sealed partial class LudoGameController : Component, IMiniGame, IRoomEventListener
{
    public const float PassTurnPause = 1.0f;

    public GameObject[] dice = [];
    public GameObject? GameGui;
    public IMatchController? gUIController;
    public GameObject[] Pawns1 = [];
    public GameObject[] Pawns2 = [];
    public GameObject[] Pawns3 = [];
    public GameObject[] Pawns4 = [];
    public int steps = 5;
    public bool nextShotPossible;
    public int SixStepsCount;
    public int botCounter;
    public List<LudoPawnController> botPawns = new(4);

    private Action? sendFinishTurnCall;
    private Action? rollDiceCall;

    /// <summary>Raised once for every move that captures, with the capturing pawn and the pawns sent back (a joint is two).</summary>
    public event Action<LudoPawnController, int>? PawnsCaptured;

    public IMatchController Match => gUIController ?? throw new InvalidOperationException("The board has not found the match controller.");

    protected override void Awake()
    {
        sendFinishTurnCall = sendFinishTurnWithDelay;
        rollDiceCall = RollDiceWithDelay;
        GameManager.Instance.miniGame = this;
        RoomEvents.Channel.AddListener(this);
    }

    protected override void Start()
    {
        gUIController ??= GameGui?.GetComponent<IMatchController>()
            ?? throw new InvalidOperationException("The board's GameGui object carries no match controller.");
    }

    protected override void OnDestroy() => RoomEvents.Channel.RemoveListener(this);

    /// <summary>Called once per shown roll of the seat on turn, on the device that acts for it.</summary>
    public void HighlightPawnsToMove(int steps)
    {
        botPawns.Clear();
        Match.restartTimer();
        this.steps = steps;
        if (steps == 6)
        {
            nextShotPossible = true;
            SixStepsCount++;
            if (SixStepsCount >= 3)
            {
                nextShotPossible = false;
                PassTurnAfterPause();
                return;
            }
        }
        else
        {
            SixStepsCount = 0;
            nextShotPossible = false;
        }
        var seat = CurrentSeat;
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            var pawn = seat.Pawn(i);
            if (pawn.CheckIfCanMove(steps))
            {
                botPawns.Add(pawn);
            }
        }
        switch (botPawns.Count)
        {
            case 0:
                Match.PauseTimers();
                PassTurnAfterPause();
                break;
            case 1:
                MoveOnlyChoice(seat, botPawns[0]);
                break;
            case 2 when botPawns[1].IsInJoint:
                MoveOnlyChoice(seat, botPawns[0].mainInJoint ? botPawns[1] : botPawns[0]);
                break;
            default:
                if (seat.isBot)
                {
                    StartCoroutine(movePawn(BestScoringPawn(steps), true));
                }
                break;
        }
    }

    /// <summary>A computer seat's move, after its pre-generated waiting time when it had a choice.</summary>
    public IEnumerator movePawn(LudoPawnController pawn, bool delay)
    {
        if (delay)
        {
            yield return new WaitForSeconds(NextBotDelay());
            botCounter++;
        }
        pawn.MakeMovePC();
    }

    public void setMyTurn()
    {
        SixStepsCount = 0;
        GameManager.Instance.diceShot = false;
        LocalDice.EnableShot();
    }

    public void setOpponentTurn()
    {
        SixStepsCount = 0;
        GameManager.Instance.diceShot = false;
        LocalDice.DisableShot();
        Unhighlight();
    }

    public void CheckShot() => throw new NotSupportedException("The Ludo board has no shot check.");

    public void BotTurn(bool first)
    {
        if (first)
        {
            SixStepsCount = 0;
        }
        Invoke(rollDiceCall!, NextBotDelay());
        botCounter++;
    }

    public void RollDiceWithDelay() => CurrentSeat.Dice.RollDiceBot();

    public void sendFinishTurnWithDelay() => Match.SendFinishTurn();

    /// <summary>Passes the turn after the usual one-second pause.</summary>
    public void PassTurnAfterPause() => Invoke(sendFinishTurnCall!, PassTurnPause);

    /// <summary>Removes the highlight from every pawn of the four corners.</summary>
    public void Unhighlight()
    {
        UnhighlightAll(Pawns1);
        UnhighlightAll(Pawns2);
        UnhighlightAll(Pawns3);
        UnhighlightAll(Pawns4);
    }

    internal void ReportCaptures(LudoPawnController capturer, int pawns) => PawnsCaptured?.Invoke(capturer, pawns);

    private PlayerObject CurrentSeat => GameManager.Instance.currentPlayer ?? throw new InvalidOperationException("No seat is on turn.");

    // The dice of the seat on turn when this device rolls it (a table shared by several people has one per person), else the own corner's.
    private GameDiceController LocalDice =>
        GameManager.Instance.currentPlayer?.dice?.GetComponent<GameDiceController>() is { isMyDice: true } onTurn
            ? onTurn
            : dice.Length > 0 && dice[0].GetComponent<GameDiceController>() is { } local
                ? local
                : throw new InvalidOperationException("The board has no local dice.");

    private void MoveOnlyChoice(PlayerObject seat, LudoPawnController pawn)
    {
        if (seat.isBot)
        {
            pawn.MakeMovePC();
        }
        else
        {
            pawn.MakeMove();
        }
    }

    private LudoPawnController BestScoringPawn(int steps)
    {
        var best = botPawns[0];
        var bestScore = best.GetMoveScore(steps);
        for (var i = 1; i < botPawns.Count; i++)
        {
            var score = botPawns[i].GetMoveScore(steps);
            if (score > bestScore)
            {
                best = botPawns[i];
                bestScore = score;
            }
        }
        return best;
    }

    // The computer seats' waiting times are read at list position botCounter + 1, wrapping around.
    private float NextBotDelay()
    {
        var delays = GameManager.Instance.botDelays;
        if (delays.Count == 0)
        {
            Game.Log.Warning("No computer waiting times are loaded; the computer seat acts at once.");
            return 0f;
        }
        return delays[(botCounter + 1) % delays.Count];
    }

    private static void UnhighlightAll(GameObject[] pawns)
    {
        foreach (var pawn in pawns)
        {
            pawn.GetComponent<LudoPawnController>()?.Highlight(false);
        }
    }
}
