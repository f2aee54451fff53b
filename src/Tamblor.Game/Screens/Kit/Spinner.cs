using Tamblor.Engine;

namespace Tamblor.Game.Screens.Kit;

/// <summary>Turns its object steadily in real time, for the progress ring shown while waiting.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = -300f;

    protected override void Update() =>
        GameObject.Rotation = (GameObject.Rotation + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}
