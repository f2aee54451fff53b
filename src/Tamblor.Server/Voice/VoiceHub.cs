/*
 * Serves the clients' voice connections: it checks their calls against rules and budgets, then
 * passes them to the room's channel grain. OnConnectedAsync attaches a VoiceConnection that the
 * other methods read through Connection, and OnDisconnectedAsync undoes what was opened.
 * JoinChannel stores the grain there, and SendFrame asks it for a stamp with the speaker's uid and
 * the listeners per server. Refusals are logged and counted, and too many of them abort the
 * connection.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Metrics;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Limits;
using Tamblor.Server.Realtime.Rooms;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Voice;

/// <summary>
/// Voice channels, one per room. The channel grain decides who may speak and to whom; this server then sends each
/// frame to its own listeners and hands the others to their servers' relays. Frames are never answered: a refused
/// one is told back once per burst, a muted or departed speaker's frame simply goes nowhere.
/// </summary>
[Authorize]
internal sealed class VoiceHub(
    IGrainFactory grains,
    VoiceRelay relay,
    SessionWatch sessions,
    AccountLimits limits,
    RoomRules roomRules,
    ServerMetrics metrics,
    VoiceRules rules,
    RealtimeSettings settings,
    TimeProvider clock,
    ILogger<VoiceHub> log) : Hub<IVoiceClient>, IVoiceHub
{
    private const string HubName = "Voice";

    /// <summary>
    /// SignalR creates a hub object per invocation, so lasting state lives in the connection's
    /// Items. It must be attached in OnConnectedAsync before anything reads this.
    /// </summary>
    private VoiceConnection Connection => VoiceConnection.Of(Context);

    public override async Task OnConnectedAsync()
    {
        var accountId = Context.User!.AccountId();
        new VoiceConnection(limits.Open(accountId), new FloodWatch(settings.MaxRefusedEventsPerSecond, clock)).Attach(Context);
        // Without a heartbeat to watch, the connection still goes on; only a log entry is made.
        if (!ConnectionActivity.Watch(Context, settings.DefaultKeepAlive, log, accountId))
        {
            log.NoHeartbeat(Context.ConnectionId);
        }
        log.Connected(HubName, accountId, Context.ConnectionId);
        metrics.ConnectionOpened(HubName);
        await sessions.OpenedAsync(Context, accountId, HubName);
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        var connection = Connection;
        // Leaving is harmless if the channel has already dropped this connection: the grain then
        // does nothing.
        if (connection.Channel is { } channel)
        {
            await channel.Leave(Context.ConnectionId, VoiceOfflineReasons.Dropped);
            connection.Left();
        }
        limits.Close(connection.Budget);
        await sessions.ClosedAsync(Context, connection.AccountId);
        metrics.ConnectionClosed(HubName);
        log.Disconnected(HubName, connection.AccountId, Context.ConnectionId);
    }

    public async Task<VoiceJoinResult> JoinChannel(string channel, string? info, uint uid)
    {
        var connection = Connection;
        // The checks run in order and stop at the first refusal, so a malformed name or info uses
        // up none of the join budget.
        if ((roomRules.CheckName(channel) ?? VoiceRules.CheckInfo(info) ?? await CheckJoinRateAsync()) is { } refusal)
        {
            return Refuse(refusal);
        }
        // The old channel is left before the new one answers, so a refused join leaves the player
        // in no channel. Joining the same channel again also leaves it first, which keeps the
        // grain from answering AlreadyInChannel.
        if (connection.Channel is { } previous)
        {
            // Joining a channel leaves the one before (its room may have sent the player out of it already).
            await previous.Leave(Context.ConnectionId, VoiceOfflineReasons.Quit);
            connection.Left();
        }
        var grain = grains.GetGrain<IVoiceChannelGrain>(channel);
        // The relay reference tells the grain which server holds this connection; it groups
        // listeners by it.
        var outcome = await grain.Join(new VoiceJoinRequest(connection.AccountId, new VoiceAddress(Context.ConnectionId, relay.Reference), uid));
        if (outcome.Error is { } error)
        {
            return Refuse(VoiceRules.Describe(error));
        }
        connection.Entered(grain);
        var others = Array.ConvertAll(outcome.Others, m => new VoiceMember(m.Uid, m.AccountId, m.Muted));
        return new VoiceJoinResult(channel, outcome.Uid, others, null);
    }

    public async Task LeaveChannel()
    {
        var connection = Connection;
        if (connection.Channel is { } channel)
        {
            await channel.Leave(Context.ConnectionId, VoiceOfflineReasons.Quit);
            connection.Left();
        }
    }

    public async Task<Refusal?> SetMuted(bool muted)
    {
        var connection = Connection;
        // The grain may have removed the player while Channel is still set here, so its false also
        // means not in a channel.
        if (connection.Channel is not { } channel || !await channel.SetMuted(Context.ConnectionId, muted))
        {
            return VoiceRules.Describe(VoiceErrors.NotInChannel);
        }
        // Set only once the channel has agreed, so a refused call leaves the local flag unchanged.
        connection.Muted = muted;
        return null;
    }

    public async Task SendFrame(int seq, byte[] opus)
    {
        var connection = Connection;
        // Frames dropped here use no budget and cost no grain call.
        if (connection.Channel is not { } channel || connection.Muted)
        {
            return;
        }
        if (rules.CheckFrame(opus) is { } refusal)
        {
            await RefuseFrameAsync(refusal);
            return;
        }
        if (await connection.Budget.TryAcquireAsync(SendLimit.VoiceFrames) != LimitVerdict.Allowed)
        {
            // Only the first refusal of a burst is logged and told to the client. If ten frames in
            // a row are over the limit, one FrameRefused goes out; the next allowed frame clears
            // the flag.
            if (!connection.ThrottleReported)
            {
                connection.ThrottleReported = true;
                log.VoiceThrottled(connection.AccountId, settings.MaxVoiceFramesPerSecond);
                await RefuseFrameAsync(rules.TooManyFrames());
            }
            // Silent refusals count towards the flood limit too.
            DropIfFlooding();
            return;
        }
        connection.ThrottleReported = false;
        // Asked anew for each frame, so a mute, join or departure takes effect from the next one.
        var stamp = await channel.Stamp(Context.ConnectionId);
        if (stamp.Uid == 0)
        {
            return;
        }
        // Counts listeners, not servers: two targets with 2 and 1 connections record 3.
        metrics.VoiceFrameRelayed(stamp.Targets.Sum(target => target.ConnectionIds.Length));
        var local = relay.Reference;
        // Sends are started in the loop and awaited after it, so a slow server does not delay the
        // start of the others.
        Task? here = null;
        List<Task>? elsewhere = null;
        foreach (var target in stamp.Targets)
        {
            // The grain groups by relay, so at most one target is this server's own; its frame
            // skips the relay.
            if (target.Relay.Equals(local))
            {
                var frame = new VoiceFrame(stamp.Uid, seq, opus);
                here = Clients.SendToEach(target.ConnectionIds, client => client.FrameReceived(frame));
            }
            else
            {
                (elsewhere ??= []).Add(target.Relay.DeliverFrame(target.ConnectionIds, new RelayedVoiceFrame(stamp.Uid, seq, opus)));
            }
        }
        if (elsewhere is not null)
        {
            await RelayAsync(elsewhere);
        }
        // Reached even when a relay failed, because RelayAsync catches that; a failed local send
        // does reach the caller.
        if (here is not null)
        {
            await here;
        }
    }

    public Task Ping() => Task.CompletedTask;

    // A frame lost on the way to another server is a gap the listeners' jitter buffers cover; the channel hears
    // of a server that is gone through its notices.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A relay's failure is logged and the frame dropped, whatever it failed with.")]
    private async Task RelayAsync(List<Task> sends)
    {
        try
        {
            // WhenAll waits for each send even if one fails; the catch then logs a single
            // exception.
            await Task.WhenAll(sends);
        }
        catch (Exception ex)
        {
            log.VoiceFrameRelayFailed(ex);
        }
    }

    private async ValueTask<Refusal?> CheckJoinRateAsync()
    {
        var verdict = await Connection.Budget.TryAcquireAsync(SendLimit.Joins);
        if (verdict == LimitVerdict.Allowed)
        {
            return null;
        }
        DropIfFlooding();
        return verdict == LimitVerdict.Blocked ? roomRules.JoinsBlocked() : roomRules.TooManyJoins();
    }

    /// <summary>
    /// Counts one refusal with each call. Abort does not stop the running method, so callers still
    /// return their refusal; the disconnect then takes the player out of the channel.
    /// </summary>
    private void DropIfFlooding()
    {
        if (Connection.Flood.Refused())
        {
            log.VoiceFloodDropped(Connection.AccountId, Context.ConnectionId, settings.MaxRefusedEventsPerSecond);
            Context.Abort();
        }
    }

    /// <summary>
    /// A refused join carries no channel, uid 0 and no members; a successful one has a null
    /// refusal.
    /// </summary>
    private VoiceJoinResult Refuse(Refusal refusal)
    {
        log.VoiceRefused(Connection.AccountId, refusal.Error, refusal.Message);
        metrics.Refused(refusal.Error);
        return new VoiceJoinResult(null, 0, [], refusal);
    }

    private Task RefuseFrameAsync(Refusal refusal)
    {
        log.VoiceRefused(Connection.AccountId, refusal.Error, refusal.Message);
        metrics.Refused(refusal.Error);
        DropIfFlooding();
        return Clients.Caller.FrameRefused(refusal);
    }
}
