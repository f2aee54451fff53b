namespace Tamblor.EndToEnd.Tests.Tournament;

/// <summary>A server of its own: the running tournament is one for the whole store, so tests of another class never share it.</summary>
public sealed class TournamentServerFixture : ServerFixture;

/// <summary>The reward tests' own server, for a tournament that ends within seconds.</summary>
public sealed class RewardServerFixture : ServerFixture;
