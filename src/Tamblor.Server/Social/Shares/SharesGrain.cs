using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tamblor.Server.Social.Shares;

/// <summary>
/// Shares live in memory for an hour, long enough to count the hourly limit and to outlast any answer page; a share
/// id is a <see cref="ConfirmationId"/>, as an app request's is, so the page finds the grain and nobody can guess it.
/// </summary>
internal sealed class SharesGrain(TimeProvider clock) : Grain, ISharesGrain
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);
    private readonly Dictionary<string, LinkShare> shares = new(StringComparer.Ordinal);

    public Task<LinkShare?> Start(string link, string title, string description, int perHour, TimeSpan lifetime)
    {
        var now = clock.GetUtcNow();
        foreach (var (token, share) in shares.ToList())
        {
            if (share.CreatedAt <= now - Window)
            {
                shares.Remove(token);
            }
        }
        if (shares.Count >= perHour)
        {
            return Task.FromResult<LinkShare?>(null);
        }
        var (id, key) = ConfirmationId.New(this.GetPrimaryKeyString());
        var started = new LinkShare(id, link, title, description, LinkShareState.Pending, now, now + lifetime, null);
        shares[key] = started;
        // Nothing is stored: the count and the pending share must outlast an idle spell of the grain.
        DelayDeactivation(Window);
        return Task.FromResult<LinkShare?>(started);
    }

    public Task<LinkShare?> Find(string token) => Task.FromResult(Current(token));

    public Task<LinkShare?> Decide(string token, bool post, bool showPost)
    {
        if (Current(token) is not { State: LinkShareState.Pending } share)
        {
            return Task.FromResult(Current(token));
        }
        var decided = post
            ? share with { State = LinkShareState.Posted, PostId = showPost ? Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(9)) : null }
            : share with { State = LinkShareState.Cancelled };
        shares[token] = decided;
        return Task.FromResult<LinkShare?>(decided);
    }

    private LinkShare? Current(string token)
    {
        if (!shares.TryGetValue(token, out var share))
        {
            return null;
        }
        if (share.State == LinkShareState.Pending && share.ExpiresAt <= clock.GetUtcNow())
        {
            shares[token] = share = share with { State = LinkShareState.Expired };
        }
        return share;
    }
}
