using Tamblor.Protocol.Wheel;

namespace Tamblor.Game.Platform.Wheel;

/// <summary>
/// The server's fortune wheel: its sectors and prices, the signed-in player's free-spin clock, and the spins,
/// which the server draws and credits. Outcomes arrive on the loop of the instance that asked.
/// </summary>
public interface IWheelService
{
    void GetStatus(Action<WheelStatusResponse> onSuccess, Action<WheelRefusal> onFailure);

    void Spin(bool free, Action<SpinResponse> onSuccess, Action<WheelRefusal> onFailure);
}

/// <summary>Why the server did not answer as asked: its error code (empty when it could not be reached) and a message to show.</summary>
public sealed record WheelRefusal(string Error, string Message);
