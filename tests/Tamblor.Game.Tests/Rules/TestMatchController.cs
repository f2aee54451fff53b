/*
 * Stands in for the match around the board: tests set the turn and the playing seats, then read
 * back counts, times and the placing order.
 */
using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

/// <summary>A match controller that records what the board asks of it and passes no turn by itself.</summary>
public sealed class TestMatchController : Component, IMatchController
{
    public static readonly SoundClip TurnSound = new("my-turn", new short[8], 8000);

    public int currentPlayerIndex { get; set; }

    public SoundClip? myTurnSource => TurnSound;

    public bool vibrateOnTurn => true;

    /// <summary>
    /// Game time in seconds of each pass, so a test can check both how often and how late it came.
    /// </summary>
    public List<double> TurnsPassedAt { get; } = [];

    public int FinishedGames { get; private set; }

    public int Pauses { get; private set; }

    public int Restarts { get; private set; }

    public bool[] Playing { get; set; } = [true, true, true, true];

    public List<PlayerObject>? StalledOrder { get; private set; }

    public void PauseTimers() => Pauses++;

    public void restartTimer() => Restarts++;

    public void SendFinishTurn() => TurnsPassedAt.Add(Time.TimeAsDouble);

    public void FinishedGame() => FinishedGames++;

    public bool IsSeatPlaying(int seatIndex) => Playing[seatIndex];

    /// <summary>
    /// Keeps a copy of the order; StalledOrder stays null until a stall is reported.
    /// </summary>
    public void FinishStalledMatch(IReadOnlyList<PlayerObject> placingOrder) => StalledOrder = [.. placingOrder];
}
