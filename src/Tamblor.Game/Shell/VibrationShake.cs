using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>
/// A short wobble of its object each time the game vibrates, the desktop's stand-in for a device buzz, on the
/// picture the player is looking at then (the local dice as it becomes ready). A shake asked for while one runs
/// is dropped, so the object always comes back to the angle it had before the first.
/// </summary>
public sealed class VibrationShake : Component
{
    public const float Seconds = 0.4f;
    public const float Degrees = 9f;
    private const float Swings = 4f;

    private Tween? running;
    private float restRotation;

    public bool IsShaking => running is { IsKilled: false, IsComplete: false };

    public void Shake()
    {
        if (IsShaking || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        restRotation = GameObject.Rotation;
        running = Tween.Value(GameObject, 0f, 1f, Seconds, Swing).OnComplete(Rest);
    }

    protected override void OnEnable() => Game.Vibrated += Shake;

    protected override void OnDisable()
    {
        Game.Vibrated -= Shake;
        if (IsShaking)
        {
            running!.Kill();
            Rest();
        }
    }

    private void Swing(float t) =>
        GameObject.Rotation = restRotation + Degrees * MathF.Sin(t * Swings * 2f * MathF.PI) * (1f - t);

    private void Rest()
    {
        GameObject.Rotation = restRotation;
        running = null;
    }
}
