using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>The match events of the room; the chat codes belong to the chat controller.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        switch ((EnumPhoton)eventCode)
        {
            case EnumPhoton.NextPlayerTurn:
                if (content is not int seat)
                {
                    Game.Log.Warning($"Dropped a turn announcement with an unusable payload: {EventContentText.ForLog(content)}");
                    return;
                }
                if (seat == currentPlayerIndex && !FinishWindowActive)
                {
                    setCurrentPlayerIndex(seat);
                    SetTurn();
                }
                break;
            case EnumPhoton.FinishedGame:
                if (content is not string id)
                {
                    Game.Log.Warning($"Dropped a finish announcement with an unusable payload: {EventContentText.ForLog(content)}");
                    return;
                }
                SetFinishGame(id, false);
                break;
        }
    }

    private static void Announce(EnumPhoton code, object content) =>
        RoomEvents.Channel.RaiseEvent((byte)code, content);
}
