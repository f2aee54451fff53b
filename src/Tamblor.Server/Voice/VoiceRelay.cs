/*
 * Receives frames and notices from channel grains and other servers and sends them to this
 * server's SignalR clients. Reference is what the hub puts into each join, so calls on it arrive
 * at HubForwarder, which turns the grain-side records into client messages.
 */
using Microsoft.AspNetCore.SignalR;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Realtime.Connections;

namespace Tamblor.Server.Voice;

/// <summary>This server's voice relay: the grain-side address of the local voice-hub connections.</summary>
internal sealed class VoiceRelay
{
    // Orleans holds observers weakly; this field keeps the one of this server alive as long as the server.
    private readonly HubForwarder forwarder;
    /// <summary>
    /// Created on first use rather than in the constructor, then reused, so that this server's
    /// members all carry one reference and group together.
    /// </summary>
    private readonly Lazy<IVoiceRelay> reference;

    public VoiceRelay(IHubContext<VoiceHub, IVoiceClient> hub, IGrainFactory grains)
    {
        forwarder = new HubForwarder(hub);
        reference = new Lazy<IVoiceRelay>(() => grains.CreateObjectReference<IVoiceRelay>(forwarder));
    }

    public IVoiceRelay Reference => reference.Value;

    private sealed class HubForwarder(IHubContext<VoiceHub, IVoiceClient> hub) : IVoiceRelay
    {
        public Task DeliverFrame(string[] connectionIds, RelayedVoiceFrame frame)
        {
            // Built once and shared by all the sends.
            var received = new VoiceFrame(frame.Uid, frame.Seq, frame.Opus);
            return hub.Clients.SendToEach(connectionIds, client => client.FrameReceived(received));
        }

        public Task DeliverNotice(string[] connectionIds, VoiceNotice notice) =>
            hub.Clients.SendToEach(connectionIds, client => VoiceNotices.SendAsync(client, notice));
    }
}

internal static class VoiceNotices
{
    public static Task SendAsync(IVoiceClient clients, VoiceNotice notice)
    {
        var member = new VoiceMember(notice.Member.Uid, notice.Member.AccountId, notice.Member.Muted);
        // An Offline notice without a reason is reported as Quit. Muted falls to the last case,
        // which sends the new state for both muting and unmuting.
        return notice.Kind switch
        {
            VoiceNoticeKind.Joined => clients.UserJoined(member),
            VoiceNoticeKind.Offline => clients.UserOffline(member, notice.Reason ?? VoiceOfflineReasons.Quit),
            _ => clients.UserMuted(member.Uid, member.Muted),
        };
    }
}
