using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Game.Tests.Rules;

/// <summary>
/// A built board on a virtual clock with seats in corners, a recording match controller and room channel, and
/// helpers to stand pawns on path indices. The seat named "me" is the local human; ids with "_BOT" are computers.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    public const float Frame = 0.05f;

    public BoardFixture(MyGameMode mode, params string[] seatIds)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameStep = Frame, Seed = 7 });
        Channel = new RecordingRoomChannel();
        (Board, Match, Seats) = Host.Run(() =>
        {
            var gm = GameManager.Instance;
            gm.mode = mode;
            gm.needToKillOpponentToEnterHome = mode != MyGameMode.Classic;
            gm.botDelays = [.. Enumerable.Range(0, 100).Select(i => 2f + i / 100f)];
            RoomEvents.Channel = Channel;
            var canvas = new GameObject(Host.Game, "Canvas", null);
            var board = LudoBoardBuilder.Build(canvas);
            board.Controller.GameGui = canvas;
            var match = canvas.AddComponent<TestMatchController>();
            var seats = new List<PlayerObject>();
            for (var s = 0; s < seatIds.Length; s++)
            {
                var seat = new PlayerObject(seatIds[s], seatIds[s], null, true);
                var corner = board.Corners[seatIds.Length == 2 ? s * 2 : s];
                seat.dice = corner.Dice;
                seat.pawns = corner.Pawns;
                seat.homeLockObjects = corner.HomeLock;
                seat.homeLockObjects.SetActive(gm.needToKillOpponentToEnterHome);
                foreach (var pawn in corner.Pawns)
                {
                    pawn.GetComponent<LudoPawnController>()!.playerIndex = s;
                }
                seats.Add(seat);
            }
            gm.playerObjects = seats;
            gm.myPlayerIndex = Math.Max(0, Array.IndexOf(seatIds, "me"));
            gm.currentPlayer = seats[0];
            return (board, match, seats);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LudoBoard Board { get; }

    public TestMatchController Match { get; }

    public RecordingRoomChannel Channel { get; }

    public List<PlayerObject> Seats { get; }

    public LudoGameController Controller => Board.Controller;

    public GameManager Manager => Host.Run(() => GameManager.Instance);

    public LudoPawnController Pawn(int seat, int pawn) => Seats[seat].Pawn(pawn);

    public LudoPathObjectController SquareOf(int seat, int pathIndex) => Pawn(seat, 0).Squares[pathIndex];

    /// <summary>Stands a pawn on a path index of its seat (or in its pocket for -1), as a finished move would leave it.</summary>
    public LudoPawnController Stand(int seat, int pawn, int pathIndex)
    {
        var p = Pawn(seat, pawn);
        if (p.pawnInJoint is { } partner)
        {
            partner.pawnInJoint = null;
            p.pawnInJoint = null;
        }
        if (p.currentPosition >= 0)
        {
            p.Squares[p.currentPosition].RemovePawn(p);
        }
        p.currentPosition = pathIndex;
        p.isOnBoard = pathIndex >= 0;
        if (pathIndex >= 0)
        {
            p.Squares[pathIndex].AddPawn(p);
            p.UpdatePosition(p.Squares[pathIndex].GameObject.LocalPosition);
        }
        else
        {
            p.UpdatePosition(p.initPosition);
        }
        return p;
    }

    /// <summary>Two pawns of a seat standing together as a joint, <paramref name="lead"/> leading.</summary>
    public void Joint(int seat, int lead, int follower, int pathIndex)
    {
        var a = Stand(seat, lead, pathIndex);
        var b = Stand(seat, follower, pathIndex);
        a.pawnInJoint = b;
        a.mainInJoint = true;
        b.pawnInJoint = a;
        b.mainInJoint = false;
        foreach (var p in new[] { a, b })
        {
            p.pawnTop?.SetActive(false);
            p.pawnTopMultiple?.SetActive(true);
        }
    }

    /// <summary>Gives the turn to <paramref name="seat"/> on this device.</summary>
    public void TurnOf(int seat)
    {
        Match.currentPlayerIndex = seat;
        Host.Run(() => GameManager.Instance.currentPlayer = Seats[seat]);
    }

    /// <summary>A shown roll of the seat on turn, as the acting device handles it.</summary>
    public void Shown(int value) => Host.Run(() => Controller.HighlightPawnsToMove(value));

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> action) => Host.Run(action);

    /// <summary>Lets game time pass.</summary>
    public void Wait(float seconds) => Host.Advance(seconds);

    public int SoundsNamed(string name) => Host.SoundsPlayed.Count(s => s == name);

    public void Dispose() => Host.Dispose();
}
