using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tamblor.Server.Social.AppRequests;

/// <summary>
/// Requests live in memory for an hour, long enough to count the hourly limit and to outlast any answer page; a
/// request id is the user's id and a random token, so the page finds the grain and nobody can guess a request.
/// </summary>
internal sealed class AppRequestsGrain(TimeProvider clock) : Grain, IAppRequestsGrain
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly Dictionary<string, AppRequest> requests = new(StringComparer.Ordinal);

    public const char Separator = '.';

    /// <summary>The user id and token of a request id, or null when it is not one.</summary>
    public static (string UserId, string Token)? Split(string? requestId)
    {
        var at = requestId?.IndexOf(Separator, StringComparison.Ordinal) ?? -1;
        return at > 0 && at < requestId!.Length - 1 ? (requestId[..at], requestId[(at + 1)..]) : null;
    }

    public Task<AppRequest?> Start(string recipientId, string recipientName, string message, int perHour, TimeSpan lifetime)
    {
        var now = clock.GetUtcNow();
        Forget(now);
        if (requests.Count >= perHour)
        {
            return Task.FromResult<AppRequest?>(null);
        }
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16));
        var request = new AppRequest(this.GetPrimaryKeyString() + Separator + token, recipientId, recipientName, message, AppRequestState.Pending, now, now + lifetime);
        requests[token] = request;
        // Nothing is stored: the count and the pending request must outlast an idle spell of the grain.
        DelayDeactivation(Window);
        return Task.FromResult<AppRequest?>(request);
    }

    public Task<AppRequest?> Find(string token) => Task.FromResult(Current(token));

    public Task<AppRequest?> Decide(string token, bool send)
    {
        if (Current(token) is not { State: AppRequestState.Pending } request)
        {
            return Task.FromResult(Current(token));
        }
        var decided = request with { State = send ? AppRequestState.Sent : AppRequestState.Cancelled };
        requests[token] = decided;
        return Task.FromResult<AppRequest?>(decided);
    }

    private AppRequest? Current(string token)
    {
        if (!requests.TryGetValue(token, out var request))
        {
            return null;
        }
        if (request.State == AppRequestState.Pending && request.ExpiresAt <= clock.GetUtcNow())
        {
            requests[token] = request = request with { State = AppRequestState.Expired };
        }
        return request;
    }

    private void Forget(DateTimeOffset now)
    {
        foreach (var (token, request) in requests.ToList())
        {
            if (request.CreatedAt <= now - Window)
            {
                requests.Remove(token);
            }
        }
    }
}
