namespace Tamblor.Game.Rules;

/// <summary>In-room event codes of the match and the matchmaking.</summary>
public enum EnumPhoton : byte
{
    BeginPrivateGame = 171,
    NextPlayerTurn = 172,
    StartWithBots = 173,
    StartGame = 174,
    SendChatMessage = 175,
    SendChatEmojiMessage = 176,
    AddFriend = 177,
    FinishedGame = 178,
    ReadyToPlay = 179,
    SeatBack = 181,
    SeatOut = 182,
}
