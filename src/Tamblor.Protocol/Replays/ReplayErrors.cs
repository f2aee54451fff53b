namespace Tamblor.Protocol.Replays;

/// <summary>Error codes of the replays, in the same error shape as the account API.</summary>
public static class ReplayErrors
{
    public const string ReplayNotFound = "ReplayNotFound";
}
