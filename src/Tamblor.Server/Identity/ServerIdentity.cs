using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Tamblor.Server.Security;

namespace Tamblor.Server.Identity;

/// <summary>
/// Lets a program of the same user tell its own server from anything else that answers on a local port: both read
/// a random key from the user's private data folder, and the server answers a challenge with an HMAC of it and
/// of the address the question arrived at, so a stranger can neither compute the answer nor relay the question to
/// the real server on another port.
/// </summary>
public static class ServerIdentity
{
    public const string Path = "/identity";
    public const string ChallengeParameter = "challenge";
    public const string KeyFile = "identity.key";

    private const int KeyBytes = 32;
    private const int MinChallengeLength = 22;
    private const int MaxChallengeLength = 128;

    /// <summary>128 random bits as base64url.</summary>
    public static string NewChallenge() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));

    /// <summary>The data folder's key, made on first use (0600 in the 0700 folder); two processes making it at once agree on one.</summary>
    public static byte[] LoadOrCreateKey(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var file = System.IO.Path.Combine(dataFolder, KeyFile);
        if (!File.Exists(file))
        {
            PrivateFiles.CreateFolder(dataFolder);
        }
        return PrivateFiles.LoadOrCreateKey(file, KeyBytes);
    }

    /// <summary>True for a challenge this server answers: base64url of at least 128 bits.</summary>
    public static bool IsChallenge(string? challenge) =>
        challenge is { Length: >= MinChallengeLength and <= MaxChallengeLength } && challenge.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The answer to <paramref name="challenge"/> asked at <paramref name="endpoint"/> (host:port, as "127.0.0.1:5280").</summary>
    public static string Proof(byte[] key, string challenge, string endpoint)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Base64Url.EncodeToString(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"tamblor-server-identity\n{challenge}\n{endpoint}")));
    }

    /// <summary>Compares a received answer with the expected one in constant time.</summary>
    public static bool Matches(string? received, string expected) =>
        received is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(received), Encoding.ASCII.GetBytes(expected));

    /// <summary>host:port of an address as written in a proof: an IPv6 host in brackets.</summary>
    public static string Endpoint(System.Net.IPAddress address, int port)
    {
        ArgumentNullException.ThrowIfNull(address);
        var ip = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        return ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ip}]:{port}" : $"{ip}:{port}";
    }
}
