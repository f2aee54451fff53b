namespace Tamblor.Game.Match.PassAndPlay;

/// <summary>One seat of a table shared on one computer: the name shown for it and whether the computer plays it.</summary>
public sealed record PassAndPlaySeat(string Name, bool Computer);
