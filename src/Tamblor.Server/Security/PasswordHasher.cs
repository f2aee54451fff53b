using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tamblor.Server.Security;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a 16-byte random salt and 600,000 iterations (the OWASP 2023 figure), stored as
/// "pbkdf2-sha256$iterations$salt$hash" so the work factor can be raised later without breaking stored hashes.
/// </summary>
internal static class PasswordHasher
{
    public const int Iterations = 600_000;
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Verified against when no account matches, so that a wrong e-mail costs as long as a wrong password.
    private static readonly Lazy<string> DummyHash = new(() => Hash("dummy password for timing"));

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>True when the password matches; a null stored hash (an account without password) never matches.</summary>
    public static bool Verify(string password, string? stored)
    {
        var parts = (stored ?? DummyHash.Value).Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
        {
            return false;
        }
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return stored is not null && CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    public static bool NeedsRehash(string stored) => !stored.StartsWith($"{Scheme}${Iterations.ToString(CultureInfo.InvariantCulture)}$", StringComparison.Ordinal);
}
