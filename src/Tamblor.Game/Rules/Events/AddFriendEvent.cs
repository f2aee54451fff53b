namespace Tamblor.Game.Rules.Events;

/// <summary>
/// A friend request accepted by the account service: "sender;name;target". The sender is the first field and the
/// target the last, so a display name with a ";" in it arrives whole.
/// </summary>
public sealed record AddFriendEvent(string Sender, string Name, string Target) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.AddFriend;

    public object Content => string.Join(EventFields.Separator, Sender, Name, Target);

    /// <summary>The request, or null when the content lacks a sender, a name field or a target.</summary>
    public static AddFriendEvent? Decode(object? content)
    {
        if (content is not string text)
        {
            return null;
        }
        var first = text.IndexOf(EventFields.Separator);
        var last = text.LastIndexOf(EventFields.Separator);
        return first > 0 && last > first && last < text.Length - 1
            ? new(text[..first], text[(first + 1)..last], text[(last + 1)..])
            : null;
    }
}
