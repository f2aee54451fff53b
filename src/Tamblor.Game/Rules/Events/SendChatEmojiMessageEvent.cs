using System.Globalization;

namespace Tamblor.Game.Rules.Events;

/// <summary>An emoji: "index;sender", the index into the emoji set in decimal.</summary>
public sealed record SendChatEmojiMessageEvent(int Emoji, string Sender) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.SendChatEmojiMessage;

    public object Content => string.Create(CultureInfo.InvariantCulture, $"{Emoji};{Sender}");

    /// <summary>The emoji, or null when the content is not an index and a sender.</summary>
    public static SendChatEmojiMessageEvent? Decode(object? content)
    {
        if (content is not string text || text.IndexOf(EventFields.Separator) is not (>= 0 and var cut))
        {
            return null;
        }
        var sender = text[(cut + 1)..];
        return EventFields.TryParseDecimal(text.AsSpan(0, cut), out var emoji) && sender.Length > 0 && !sender.Contains(EventFields.Separator)
            ? new(emoji, sender)
            : null;
    }
}
