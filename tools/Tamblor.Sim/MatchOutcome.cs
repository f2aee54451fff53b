namespace Tamblor.Sim;

/// <summary>What one simulated match came to.</summary>
public sealed record MatchOutcome(
    int Winner,
    int Turns,
    int CaptureMoves,
    int CapturedPawns,
    double VirtualSeconds,
    StallKind Stall,
    bool Finished,
    int[,] Rolls);
