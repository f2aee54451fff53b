namespace Tamblor.Game.Rules.Events;

/// <summary>Every code of the game with the one type that reads its content.</summary>
public static class MatchEvents
{
    public static bool IsGameCode(byte code) => Enum.IsDefined((EnumGame)code) || Enum.IsDefined((EnumPhoton)code);

    /// <summary>The event the content makes under its code; null for a code that is not the game's or a content that does not fit it.</summary>
    public static IMatchEvent? Decode(byte code, object? content) => code switch
    {
        (byte)EnumGame.DiceRoll => DiceRollEvent.Decode(content),
        (byte)EnumGame.PawnMove => PawnMoveEvent.Decode(content),
        (byte)EnumGame.PawnRemove => PawnRemoveEvent.Decode(content),
        (byte)EnumPhoton.BeginPrivateGame => BeginPrivateGameEvent.Decode(content),
        (byte)EnumPhoton.NextPlayerTurn => NextPlayerTurnEvent.Decode(content),
        (byte)EnumPhoton.StartWithBots => StartWithBotsEvent.Decode(content),
        (byte)EnumPhoton.StartGame => StartGameEvent.Decode(content),
        (byte)EnumPhoton.SendChatMessage => SendChatMessageEvent.Decode(content),
        (byte)EnumPhoton.SendChatEmojiMessage => SendChatEmojiMessageEvent.Decode(content),
        (byte)EnumPhoton.AddFriend => AddFriendEvent.Decode(content),
        (byte)EnumPhoton.FinishedGame => FinishedGameEvent.Decode(content),
        (byte)EnumPhoton.ReadyToPlay => ReadyToPlayEvent.Decode(content),
        (byte)EnumPhoton.SeatBack => SeatBackEvent.Decode(content),
        (byte)EnumPhoton.SeatOut => SeatOutEvent.Decode(content),
        _ => null,
    };
}
