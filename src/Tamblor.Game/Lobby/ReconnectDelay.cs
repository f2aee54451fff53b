namespace Tamblor.Game.Lobby;

/// <summary>
/// How long to wait before the next attempt to connect (the chat, or the rooms service's sign-in again): the first
/// retry after a loss leaves at once, then
/// the wait doubles up to a cap, each wait spread by jitter so that many clients refused together do not come
/// back together. A connection that succeeds starts the count again.
/// </summary>
public sealed class ReconnectDelay
{
    public const float FirstDelaySeconds = 0.5f;
    public const float MaxDelaySeconds = 30f;

    private readonly Func<float> unitRandom;
    private int failures;

    /// <param name="unitRandom">Draws uniformly from [0, 1].</param>
    public ReconnectDelay(Func<float> unitRandom) => this.unitRandom = unitRandom;

    /// <summary>Seconds to wait before the attempt that follows a loss or a refused attempt.</summary>
    public float Next()
    {
        var attempt = failures++;
        if (attempt == 0)
        {
            return 0f;
        }
        var ceiling = Math.Min(MaxDelaySeconds, FirstDelaySeconds * MathF.Pow(2f, Math.Min(attempt - 1, 16)));
        return ceiling * (0.5f + 0.5f * Math.Clamp(unitRandom(), 0f, 1f));
    }

    public void Connected() => failures = 0;
}
