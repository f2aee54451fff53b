using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tamblor.Server.Social;

/// <summary>
/// The id of something that waits on a stand-in page for the player's answer (an app request, a share): the user's
/// id, which names the grain that holds it, and a random token, so nobody can guess one.
/// </summary>
internal static class ConfirmationId
{
    public const char Separator = '.';

    /// <summary>A fresh id for one of <paramref name="userId"/>'s confirmations, and its token.</summary>
    public static (string Id, string Token) New(string userId)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        return (userId + Separator + token, token);
    }

    /// <summary>The user id and token of an id, or null when it is not one.</summary>
    public static (string UserId, string Token)? Split(string? id)
    {
        var at = id?.IndexOf(Separator, StringComparison.Ordinal) ?? -1;
        return at > 0 && at < id!.Length - 1 ? (id[..at], id[(at + 1)..]) : null;
    }
}
