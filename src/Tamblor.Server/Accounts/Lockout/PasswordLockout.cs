/*
 * Maps a normalized e-mail address to the grain that counts its wrong passwords, and turns a
 * remaining lock time into the 429 failure that callers return.
 */
using System.Globalization;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Lockout;

/// <summary>The door to the wrong-password counts of e-mail addresses.</summary>
internal sealed class PasswordLockout(IGrainFactory grains)
{
    public IPasswordAttemptsGrain For(string normalizedEmail) => grains.GetGrain<IPasswordAttemptsGrain>(normalizedEmail);

    public static Failure Locked(TimeSpan wait)
    {
        // Rounds up so the text does not name too short a wait: 14 minutes 10 seconds reads "15
        // minutes", while RetryAfter keeps the exact span.
        var minutes = (int)Math.Ceiling(wait.TotalMinutes);
        var text = minutes <= 1 ? "a minute" : string.Create(CultureInfo.InvariantCulture, $"{minutes} minutes");
        return new Failure(StatusCodes.Status429TooManyRequests, AccountErrors.TooManyRequests,
            $"Too many wrong passwords for this account. Please wait {text} and try again.", RetryAfter: wait);
    }
}
