using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Sim;

/// <summary>One complete match of computer seats in its own headless game instance, on a virtual clock.</summary>
public sealed class SimMatch : IDisposable
{
    /// <summary>A match still running after this much game time is stuck, not slow.</summary>
    public const float VirtualTimeLimit = 6f * 3600f;

    private readonly HeadlessHost host;
    private readonly int[,] rolls = new int[3, 7];

    public SimMatch(int seats, MyGameMode mode, ulong seed, float frameStep, bool withArt = false)
    {
        host = new HeadlessHost(new HeadlessOptions { Name = "sim", Seed = seed, FrameStep = frameStep });
        Seats = seats;
        (Board, Controller) = host.Run(() =>
        {
            var gm = GameManager.Instance;
            BotMoveList.Extract(BotMoveList.Generate(RulesRandom.Current, gm.playerTime), gm, host.Game.Log);
            var canvas = new GameObject(host.Game, "Canvas", null);
            var board = LudoBoardBuilder.Build(canvas, withArt);
            board.Controller.GameGui = canvas;
            var controller = canvas.AddComponent<SimMatchController>();
            board.Controller.StepDrawn += (table, value) => rolls[(int)table, value]++;
            board.Controller.PawnsCaptured += (_, pawns) =>
            {
                CaptureMoves++;
                CapturedPawns += pawns;
            };
            controller.Begin(board, seats, mode);
            return (board, controller);
        });
    }

    public HeadlessHost Host => host;

    public LudoBoard Board { get; }

    public SimMatchController Controller { get; }

    public int Seats { get; }

    /// <summary>Moves that captured at least one pawn.</summary>
    public int CaptureMoves { get; private set; }

    /// <summary>Pawns sent back to their pockets; a captured joint counts two.</summary>
    public int CapturedPawns { get; private set; }

    /// <summary>Rolls drawn, by table and value (index 1 to 6).</summary>
    public int[,] Rolls => rolls;

    /// <summary>Plays until every seat is placed; false when the match was still running at the time limit.</summary>
    public bool Play() => host.RunUntil(() => Controller.FinishWindowActive, VirtualTimeLimit);

    public void Dispose() => host.Dispose();
}
