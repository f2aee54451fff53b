using System.Collections.Concurrent;

namespace Tamblor.Server.Chat;

/// <summary>The accounts whose presence is held on this server: what a dead server's news has to reach.</summary>
internal sealed class LocalPresences
{
    private readonly ConcurrentDictionary<string, byte> accounts = new(StringComparer.Ordinal);

    public void Add(string accountId) => accounts[accountId] = 0;

    public void Remove(string accountId) => accounts.TryRemove(accountId, out _);

    public IReadOnlyCollection<string> AccountIds => [.. accounts.Keys];
}
