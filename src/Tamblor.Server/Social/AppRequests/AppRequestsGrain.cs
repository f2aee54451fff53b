namespace Tamblor.Server.Social.AppRequests;

/// <summary>
/// Requests live in memory for an hour, long enough to count the hourly limit and to outlast any answer page; a
/// request's id is a <see cref="ConfirmationId"/>, so the page finds the grain and nobody can guess a request.
/// </summary>
internal sealed class AppRequestsGrain(TimeProvider clock) : Grain, IAppRequestsGrain
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly Dictionary<string, AppRequest> requests = new(StringComparer.Ordinal);

    public Task<AppRequest?> Start(string recipientId, string recipientName, string message, int perHour, TimeSpan lifetime)
    {
        var now = clock.GetUtcNow();
        Forget(now);
        if (requests.Count >= perHour)
        {
            return Task.FromResult<AppRequest?>(null);
        }
        var (id, token) = ConfirmationId.New(this.GetPrimaryKeyString());
        var request = new AppRequest(id, recipientId, recipientName, message, AppRequestState.Pending, now, now + lifetime);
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
