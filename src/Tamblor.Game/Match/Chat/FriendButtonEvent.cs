using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match.Chat;

/// <summary>Event 192, content 1: raised when the small menu adds the opponent as a friend. No device acts on it.</summary>
public sealed class FriendButtonEvent : IMatchEvent
{
    public const byte EventCode = 192;

    public static readonly FriendButtonEvent Instance = new();

    private FriendButtonEvent()
    {
    }

    public byte Code => EventCode;

    public object Content => 1;
}
