using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tamblor.Server.Security;

/// <summary>Opaque random secrets (session tickets, reset links, social tokens) and the hash under which they are stored.</summary>
internal static class SecretTokens
{
    /// <summary>256 random bits as base64url (43 characters).</summary>
    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A PlayFab-style account id: 16 upper-case hexadecimal digits.</summary>
    public static string NewAccountId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
