namespace Tamblor.Protocol.Ads;

/// <summary>Error codes of the advert service, in the same error shape as the account API.</summary>
public static class AdErrors
{
    public const string UnknownKind = "UnknownAdKind";
    public const string InvalidUnit = "InvalidAdUnit";
    public const string RewardLimitReached = "RewardLimitReached";
    public const string ViewNotFound = "ViewNotFound";
    public const string VideoNotFinished = "VideoNotFinished";
    public const string ViewExpired = "ViewExpired";
    public const string BalanceRefused = "BalanceRefused";
}
