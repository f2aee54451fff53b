using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Sim;

/// <summary>
/// The turn passing of a match whose every seat is a computer seat, on one device without a room: seats the
/// players, gives the turn from seat to seat, places seats as they finish and ends the match when one is left.
/// </summary>
public sealed class SimMatchController : Component, IMatchController
{
    private readonly List<PlayerObject> seats = [];
    private readonly List<PlayerObject> playersFinished = [];
    private bool[] playing = [];
    private LudoBoard? board;
    private Action? startFirstTurn;

    public int currentPlayerIndex { get; private set; }

    public SoundClip? myTurnSource => null;

    public bool vibrateOnTurn => false;

    /// <summary>Seats in the order they were placed, winner first.</summary>
    public IReadOnlyList<PlayerObject> PlayersFinished => playersFinished;

    public IReadOnlyList<PlayerObject> Seats => seats;

    public int ActivePlayersInRoom { get; private set; }

    /// <summary>The match is over: every seat is placed.</summary>
    public bool FinishWindowActive { get; private set; }

    /// <summary>Why the board ended the match, if it did.</summary>
    public StallKind Stall { get; private set; }

    public int Turns { get; private set; }

    public double EndTime { get; private set; }

    /// <summary>
    /// Seats <paramref name="seatCount"/> computer players on <paramref name="board"/> (two seats sit opposite each
    /// other), sets the rule variant and gives the first turn once the readiness wait has seen everyone.
    /// </summary>
    public void Begin(LudoBoard board, int seatCount, MyGameMode mode)
    {
        this.board = board;
        var gm = GameManager.Instance;
        gm.mode = mode;
        gm.requiredPlayers = seatCount;
        seats.Clear();
        for (var i = 0; i < seatCount; i++)
        {
            var seat = new PlayerObject($"Computer {i + 1}", $"{PlayerObject.BotIdMarker}{i}", null, true);
            // Seated as the game seats computers, record included, so a match seed draws what the game would.
            SeatRecords.Load(seat);
            seats.Add(seat);
        }
        playing = new bool[seatCount];
        for (var s = 0; s < seatCount; s++)
        {
            var corner = board.Corners[seatCount == 2 ? s * 2 : s];
            var seat = seats[s];
            seat.dice = corner.Dice;
            seat.pawns = corner.Pawns;
            seat.homeLockObjects = corner.HomeLock;
            foreach (var pawn in corner.Pawns)
            {
                pawn.GetComponent<LudoPawnController>()!.playerIndex = s;
            }
            playing[s] = true;
        }
        foreach (var unused in board.Corners.Where((_, k) => seatCount == 2 && k % 2 == 1))
        {
            foreach (var pawn in unused.Pawns)
            {
                pawn.SetActive(false);
            }
            unused.Dice.SetActive(false);
        }
        ActivePlayersInRoom = seatCount;
        gm.myPlayerIndex = 0;
        gm.firstPlayerInGame = 0;
        currentPlayerIndex = gm.firstPlayerInGame;
        gm.currentPlayer = seats[currentPlayerIndex];
        gm.playerObjects = seats;
        gm.needToKillOpponentToEnterHome = mode != MyGameMode.Classic;
        foreach (var seat in seats)
        {
            seat.homeLockObjects?.SetActive(gm.needToKillOpponentToEnterHome);
        }
        startFirstTurn = SetTurn;
        Invoke(startFirstTurn, ReadinessPoll);
    }

    /// <summary>The readiness wait looks every tenth of a second; computer seats are ready at once.</summary>
    public const float ReadinessPoll = 0.1f;

    public void SetTurn()
    {
        foreach (var seat in seats)
        {
            seat.Dice.EnableDiceShadow();
        }
        var current = seats[currentPlayerIndex];
        current.Dice.DisableDiceShadow();
        GameManager.Instance.currentPlayer = current;
        Turns++;
        Board.BotTurn(true);
    }

    public void SendFinishTurn()
    {
        if (FinishWindowActive || ActivePlayersInRoom < 2)
        {
            return;
        }
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
    }

    public void setCurrentPlayerIndex(int current)
    {
        var gm = GameManager.Instance;
        for (var step = 1; step <= seats.Count; step++)
        {
            currentPlayerIndex = (current + step) % seats.Count;
            gm.currentPlayer = seats[currentPlayerIndex];
            if (playing[currentPlayerIndex])
            {
                return;
            }
        }
    }

    public void PauseTimers()
    {
    }

    public void restartTimer()
    {
    }

    public void FinishedGame()
    {
        var seat = seats[currentPlayerIndex];
        Place(seat);
        SendFinishTurn();
        if (ActivePlayersInRoom <= 1)
        {
            for (var s = 0; s < seats.Count; s++)
            {
                if (playing[s])
                {
                    Place(seats[s]);
                }
            }
            End();
        }
    }

    public bool IsSeatPlaying(int seatIndex) => seatIndex >= 0 && seatIndex < playing.Length && playing[seatIndex];

    public void FinishStalledMatch(IReadOnlyList<PlayerObject> placingOrder)
    {
        Stall = Board.IsMatchFrozen() ? StallKind.NoPawnCanMove : StallKind.NoSeatCanFinish;
        foreach (var seat in placingOrder)
        {
            Place(seat);
        }
        End();
    }

    private LudoGameController Board => board?.Controller ?? throw new InvalidOperationException("The match has not begun.");

    private void Place(PlayerObject seat)
    {
        var index = seats.IndexOf(seat);
        if (!playing[index])
        {
            return;
        }
        playing[index] = false;
        ActivePlayersInRoom--;
        playersFinished.Add(seat);
        seat.dice?.SetActive(false);
    }

    private void End()
    {
        FinishWindowActive = true;
        EndTime = Time.TimeAsDouble;
    }
}
