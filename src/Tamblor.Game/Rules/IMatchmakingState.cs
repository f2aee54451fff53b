namespace Tamblor.Game.Rules;

/// <summary>The matchmaking controller's lobby flags, which leaving a match clears.</summary>
public interface IMatchmakingState
{
    bool isInLobby { get; set; }

    bool isInMaster { get; set; }
}
