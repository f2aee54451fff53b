using Tamblor.Server.Realtime.Rooms;

namespace Tamblor.Server.Realtime.Limits;

/// <summary>
/// Budgets are counted in fixed windows (a second, or a minute for the rare sends) that start with the first grant
/// after the previous window ended. Nothing is stored: an idle account's grain goes away, and with it only counts that no longer matter.
/// </summary>
internal sealed class AccountLimitsGrain(RealtimeSettings settings, TimeProvider clock) : Grain, IAccountLimitsGrain
{
    private readonly (DateTimeOffset End, int Granted)[] windows = new (DateTimeOffset, int)[Enum.GetValues<SendLimit>().Length];
    private readonly HashSet<string> rooms = new(StringComparer.Ordinal);
    private int failedJoins;
    private DateTimeOffset joinsBlockedUntil;

    private string AccountId => this.GetPrimaryKeyString();

    public Task<LimitGrant> Grant(SendLimit limit, int wanted)
    {
        var now = clock.GetUtcNow();
        if (limit == SendLimit.Joins && joinsBlockedUntil > now)
        {
            return Task.FromResult(new LimitGrant(0, joinsBlockedUntil - now, Blocked: true));
        }
        ref var window = ref windows[(int)limit];
        if (now >= window.End)
        {
            window = (now + RealtimeSettings.Window(limit), 0);
        }
        var tokens = Math.Clamp(wanted, 0, Math.Max(0, settings.Budget(limit) - window.Granted));
        window.Granted += tokens;
        return Task.FromResult(new LimitGrant(tokens, window.End - now, Blocked: false));
    }

    public Task<bool> JoinFailed()
    {
        if (++failedJoins < settings.MaxFailedJoins)
        {
            return Task.FromResult(false);
        }
        failedJoins = 0;
        var block = TimeSpan.FromSeconds(settings.FailedJoinsBlockSeconds);
        joinsBlockedUntil = clock.GetUtcNow() + block;
        // The block must outlast an idle spell of the account.
        DelayDeactivation(block);
        return Task.FromResult(true);
    }

    public Task JoinSucceeded()
    {
        failedJoins = 0;
        return Task.CompletedTask;
    }

    public async Task<bool> TakeRoom(string roomName)
    {
        if (rooms.Count >= settings.MaxRoomsPerAccount)
        {
            // A room lost with a crashed server never said it ended: ask each one before refusing.
            foreach (var room in rooms.ToList())
            {
                if (!await GrainFactory.GetGrain<IRoomGrain>(room).IsCreatedBy(AccountId))
                {
                    rooms.Remove(room);
                }
            }
        }
        if (rooms.Count >= settings.MaxRoomsPerAccount && !rooms.Contains(roomName))
        {
            return false;
        }
        // A creation that fails leaves its name here until the next prune: releasing it could drop a live room.
        rooms.Add(roomName);
        return true;
    }

    public Task ReleaseRoom(string roomName)
    {
        rooms.Remove(roomName);
        return Task.CompletedTask;
    }
}
