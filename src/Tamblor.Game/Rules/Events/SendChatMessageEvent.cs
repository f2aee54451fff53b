namespace Tamblor.Game.Rules.Events;

/// <summary>A chat phrase: "phrase;sender". The sender follows the last ";", so a phrase such as ";D" arrives whole.</summary>
public sealed record SendChatMessageEvent(string Phrase, string Sender) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.SendChatMessage;

    public object Content => Phrase + EventFields.Separator + Sender;

    /// <summary>The phrase, or null when the content has no sender after its last ";".</summary>
    public static SendChatMessageEvent? Decode(object? content) =>
        content is string text && text.LastIndexOf(EventFields.Separator) is >= 0 and var at && at < text.Length - 1
            ? new(text[..at], text[(at + 1)..])
            : null;
}
