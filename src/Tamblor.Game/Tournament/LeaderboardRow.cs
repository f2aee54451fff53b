using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Tournament;

/// <summary>One row of the leaderboard list: rank, picture, name, games and score.</summary>
public sealed class LeaderboardRow : Component
{
    public Text? rankText;
    public Image? picture;
    public Text? nameText;
    public Text? gamesText;
    public Text? scoreText;
}
