using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Platform.Replays;

/// <summary>
/// The server's kept online matches of the signed-in player: the list (newest first) and one match's whole log.
/// Outcomes arrive on the loop of the instance that asked; a failure carries a message to show.
/// </summary>
public interface IReplayService
{
    void List(Action<ReplayListResponse> onSuccess, Action<string> onFailure);

    void Get(string id, Action<ReplayResponse> onSuccess, Action<string> onFailure);
}
