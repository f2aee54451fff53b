using System.Globalization;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Lobby.Invitations;

/// <summary>A private-room invitation as it travels over the chat: marker, sender name, fee, room code.</summary>
public readonly record struct InvitationMessage(string SenderName, string FeeText, int Fee, string RoomCode)
{
    public static string Compose(string senderName, string tail) =>
        PrivateInvitation.Marker + PrivateInvitation.Separator + senderName + PrivateInvitation.Separator + tail;

    /// <summary>The tail an invitation to a room carries: fee and code.</summary>
    public static string Tail(int fee, string roomCode) =>
        fee.ToString(CultureInfo.InvariantCulture) + PrivateInvitation.Separator + roomCode;

    /// <summary>Reads an invitation; null for any other text, fewer than four fields, or a fee that is not a number of zero or more.</summary>
    public static InvitationMessage? Read(string text)
    {
        if (!PrivateInvitation.IsInvitation(text))
        {
            return null;
        }
        var fields = text.Split(PrivateInvitation.Separator);
        if (fields.Length < PrivateInvitation.MinFields
            || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var fee) || fee < 0)
        {
            return null;
        }
        return new InvitationMessage(fields[1], fields[2], fee, fields[3]);
    }
}
