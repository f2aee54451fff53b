using Tamblor.Protocol.Statistics;

namespace Tamblor.Game.Platform.Statistics;

/// <summary>
/// The results the server keeps of every player's online matches. Any signed-in player may read any account's;
/// outcomes arrive on the loop of the instance that asked, a failure with a line to show.
/// </summary>
public interface IStatisticsService
{
    void GetStatistics(string accountId, Action<PlayerStatisticsResponse> onSuccess, Action<string> onFailure);
}
