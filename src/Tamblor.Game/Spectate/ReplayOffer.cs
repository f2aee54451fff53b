using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Replays;

namespace Tamblor.Game.Spectate;

/// <summary>The result window's "Replay" after a match this device kept: the same match again, from a board without a seat.</summary>
public sealed class ReplayOffer : Component
{
    public GameObject? Button;
    public MatchRecorder? Recorder;

    private GameGUIController? match;

    public void Watch(GameGUIController board)
    {
        match = board;
        board.ResultShown += _ => Button?.SetActive(board.Watching is null && Recorder?.Kept is not null);
    }

    public void Pressed()
    {
        if (Recorder?.Kept is not { } kept || match is null)
        {
            return;
        }
        // Leaving for the replay is leaving the match: the menu's count of matches left counts it.
        var preferences = Game.Preferences;
        preferences.SetInt(GameGUIController.GamesPlayedKey, preferences.GetInt(GameGUIController.GamesPlayedKey, 1) + 1);
        preferences.Save();
        SpectatorLauncher.Open(Game, new WatchedMatch(kept, live: false));
    }
}
