namespace Tamblor.Protocol.Links;

/// <summary>Error codes of the deep-link API, in the same error shape as the account API.</summary>
public static class LinkErrors
{
    public const string LinkNotFound = "LinkNotFound";
    public const string LinkLimitReached = "LinkLimitReached";
    public const string OwnLink = "OwnLink";
    public const string AlreadyReferred = "AlreadyReferred";
    public const string NotNewAccount = "NotNewAccount";
}
