/*
 * Decides, with stateless checks, whether text from a client may serve as an e-mail, password,
 * name or id. Each check accepts null and answers false for it, so callers need no null test
 * first; NormalizeEmail is no check and needs a real string. The messages spell the limits out as
 * plain text, so changing a length constant means changing its message as well.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net.Mail;
using Tamblor.Server.Security;

namespace Tamblor.Server.Accounts;

/// <summary>What the account service accepts as e-mail, password, names and ids. Messages are shown to players as they stand.</summary>
internal static class AccountRules
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 100;
    public const int MaxEmailLength = 254;
    public const int MaxCustomIdLength = 100;
    public const int MinDisplayNameLength = 3;
    public const int MaxDisplayNameLength = 25;

    public const string InvalidEmailMessage = "Email address is not valid.";
    public const string InvalidPasswordMessage = "Password must be between 6 and 100 characters.";
    public const string InvalidUsernameMessage = "Username must be 3 to 20 letters, digits or underscores.";
    public const string InvalidDisplayNameMessage = "Display name must be between 3 and 25 characters, with " + DisplayText.Refused + ".";
    public const string InvalidCustomIdMessage = "Custom ID must be between 1 and 100 characters.";

    public static bool IsValidEmail([NotNullWhen(true)] string? email) =>
        email is { Length: > 2 and <= MaxEmailLength }
        && !email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))
        && MailAddress.TryCreate(email, out var parsed)
        && parsed.Address == email
        && parsed.Host.Contains('.', StringComparison.Ordinal);

    /// <summary>
    /// Invariant casing gives the same result whatever culture the server runs under.
    /// </summary>
    public static string NormalizeEmail(string email) => email.ToLowerInvariant();

    public static bool IsValidPassword(string? password) =>
        password is { Length: >= MinPasswordLength and <= MaxPasswordLength };

    public static bool IsValidUsername(string? username) =>
        username is { Length: >= 3 and <= 20 } && username.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>
    /// Outer white space is refused, not cut off: " Ann" has 4 characters but 3 after Trim, so it
    /// fails.
    /// </summary>
    public static bool IsValidDisplayName(string? name) =>
        name is { Length: >= MinDisplayNameLength and <= MaxDisplayNameLength } && name.Trim().Length == name.Length && DisplayText.IsClean(name);

    /// <summary>An account id as the server makes them: 16 hexadecimal digits (anything else is no account, and is never looked up).</summary>
    public static bool IsAccountId(string? accountId) => accountId is { Length: 16 } && accountId.All(char.IsAsciiHexDigit);

    public static bool IsValidCustomId(string? customId) =>
        customId is { Length: >= 1 and <= MaxCustomIdLength } && !customId.Any(char.IsControl);
}
