namespace Tamblor.Protocol.Realtime;

/// <summary>
/// The room event a player raises after adding another player of the match as a friend, so that player's device
/// can offer to add back: the text "{sender's account id};{sender's player name};{addressed account id}".
/// </summary>
public static class FriendRequestEvent
{
    public const byte Code = 177;

    /// <summary>The account the request is addressed to, or null when the content is not such a request.</summary>
    public static string? Addressee(RealtimeValue content)
    {
        if (!content.IsText)
        {
            return null;
        }
        var fields = content.Text.Split(';');
        return fields.Length >= 3 && fields[2].Length > 0 ? fields[2] : null;
    }
}
