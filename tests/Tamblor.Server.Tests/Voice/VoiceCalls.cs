/*
 * Wraps the voice hub's methods and events as extension methods for tests. VoiceAsync connects a
 * player and registers the event handlers, after which the same client joins, mutes, sends and
 * leaves. What the hub pushes is queued on the client until a test reads it.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;
using Tamblor.TestSupport;
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Voice;

/// <summary>The voice hub's calls, typed, and a player seated in a room with a voice connection beside it.</summary>
public static class VoiceCalls
{
    /// <summary>
    /// The caller owns the returned client and must dispose it. UserOffline and UserMuted carry two
    /// arguments, so each gets a handler that packs them into a tuple for its own queue.
    /// </summary>
    public static async Task<HubClient> VoiceAsync(this TestServer server, LoginResponse player)
    {
        var client = await HubClient.ConnectAsync(server.BaseAddress, VoiceRoutes.VoiceHub, player.AccountId, player.SessionTicket);
        client.Listen<VoiceFrame>(nameof(IVoiceClient.FrameReceived));
        client.Listen<VoiceMember>(nameof(IVoiceClient.UserJoined), "joined");
        client.Listen<Refusal>(nameof(IVoiceClient.FrameRefused));
        client.Connection.On<VoiceMember, string>(nameof(IVoiceClient.UserOffline), (member, reason) => client.Offline.Writer.TryWrite((member, reason)));
        client.Connection.On<uint, bool>(nameof(IVoiceClient.UserMuted), (uid, muted) => client.Muted.Writer.TryWrite((uid, muted)));
        return client;
    }

    public static Task<VoiceJoinResult> JoinVoiceAsync(this HubClient voice, string channel, uint uid = 0) =>
        voice.InvokeAsync<VoiceJoinResult>(nameof(IVoiceHub.JoinChannel), channel, "extra", uid);

    public static Task LeaveVoiceAsync(this HubClient voice) => voice.InvokeAsync(nameof(IVoiceHub.LeaveChannel));

    public static Task<Refusal?> MuteAsync(this HubClient voice, bool muted) => voice.InvokeAsync<Refusal?>(nameof(IVoiceHub.SetMuted), muted);

    /// <summary>
    /// SendAsync doesn't wait for the hub method to finish, so a refused frame shows up as a
    /// FrameRefused event and not as a result here.
    /// </summary>
    public static Task SendFrameAsync(this HubClient voice, int seq, byte[] opus) => voice.SendAsync(nameof(IVoiceHub.SendFrame), seq, opus);
}
