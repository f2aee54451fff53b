namespace Tamblor.Protocol.Realtime;

/// <summary>The room events that carry a player's chat: a phrase (175) and an emoji (176).</summary>
public static class ChatEvents
{
    public const byte PhraseCode = 175;

    public const byte EmojiCode = 176;

    public static bool IsChat(int code) => code is PhraseCode or EmojiCode;
}
