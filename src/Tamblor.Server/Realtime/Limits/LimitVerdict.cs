namespace Tamblor.Server.Realtime.Limits;

/// <summary>The answer to one send: allowed, refused for this window, or refused because the account is blocked.</summary>
internal enum LimitVerdict
{
    Allowed,
    Throttled,
    Blocked,
}
