/*
 * Gives a failed account call one answer shape: a code for programs to compare, a message for the
 * player and optional details per field. AccountErrors lists the codes that go into
 * ErrorResponse.Error. The advert and link services use the same shape with code lists of their
 * own, so a reader of Error can meet codes that are not listed here.
 */
namespace Tamblor.Protocol.Accounts;

/// <summary>
/// Body of every error answer. Message is written for the player; Details maps a request field or key to what is wrong with it.
/// </summary>
public sealed record ErrorResponse(string Error, string Message, IReadOnlyDictionary<string, string>? Details = null);

/// <summary>Values of <see cref="ErrorResponse.Error"/>.</summary>
public static class AccountErrors
{
    /// <summary>
    /// These constants are compared as text and compiled into the assemblies that use them. A
    /// changed value therefore needs server and client rebuilt together, or their comparisons stop
    /// matching.
    /// </summary>
    public const string InvalidRequest = "InvalidRequest";
    public const string InvalidEmail = "InvalidEmail";
    public const string InvalidPassword = "InvalidPassword";
    public const string InvalidUsername = "InvalidUsername";
    public const string InvalidDisplayName = "InvalidDisplayName";
    public const string InvalidCustomId = "InvalidCustomId";
    public const string EmailInUse = "EmailInUse";
    public const string UsernameInUse = "UsernameInUse";
    public const string InvalidCredentials = "InvalidCredentials";
    public const string AccountNotFound = "AccountNotFound";
    public const string InvalidSocialToken = "InvalidSocialToken";
    public const string SocialProviderUnavailable = "SocialProviderUnavailable";
    public const string SocialAccountLinkedElsewhere = "SocialAccountLinkedElsewhere";
    public const string NotSignedIn = "NotSignedIn";
    public const string TicketExpired = "TicketExpired";
    public const string Forbidden = "Forbidden";
    public const string DataLimitExceeded = "DataLimitExceeded";
    public const string AlreadyFriends = "AlreadyFriends";
    /// <summary>
    /// RealtimeErrors.NotFriends has the same text, so the code alone does not tell which service
    /// refused.
    /// </summary>
    public const string NotFriends = "NotFriends";
    public const string FriendLimitReached = "FriendLimitReached";
    public const string NotBlocked = "NotBlocked";
    public const string BlockLimitReached = "BlockLimitReached";
    public const string TooManyRequests = "TooManyRequests";
    public const string MailUnavailable = "MailUnavailable";
    public const string NotFound = "NotFound";
    public const string ServerError = "ServerError";
    public const string ServiceUnavailable = "ServiceUnavailable";
}
