namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>
/// How long a wait may run before the test fails. The budgets the tests name are what a quiet machine needs; a
/// wait only ever ends early when its condition holds, so a busy build machine gets a multiple of them rather than
/// a failure that says nothing about the game.
/// </summary>
public static class Patience
{
    public const float Factor = 3f;

    public static float Seconds(float budget) => budget * Factor;

    public static DateTime Deadline(float budget) => DateTime.UtcNow.AddSeconds(Seconds(budget));
}
