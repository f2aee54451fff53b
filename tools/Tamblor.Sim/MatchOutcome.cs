namespace Tamblor.Sim;

/// <summary>What one simulated match came to.</summary>
public sealed record MatchOutcome(int Winner, int Turns, int Captures, double VirtualSeconds, bool EndedFrozen, bool Finished, int[,] Rolls);
