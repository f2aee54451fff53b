using Tamblor.Protocol.Realtime;

namespace Tamblor.Protocol.Voice;

/// <summary>
/// Calls a client makes on <see cref="VoiceRoutes.VoiceHub"/>. A channel is named after a room and only that room's
/// players may join it. <see cref="SendFrame"/> is meant to be sent without waiting; refusals come back as
/// <see cref="IVoiceClient.FrameRefused"/>.
/// </summary>
public interface IVoiceHub
{
    /// <summary>Joins the channel of the room <paramref name="channel"/>; <paramref name="uid"/> 0 lets the server pick the user id.</summary>
    Task<VoiceJoinResult> JoinChannel(string channel, string? info, uint uid);

    Task LeaveChannel();

    /// <summary>A muted speaker's frames go to nobody, and the others are told.</summary>
    Task<Refusal?> SetMuted(bool muted);

    /// <summary>One Opus frame of 20 ms; <paramref name="seq"/> counts the speaker's frames, gaps included.</summary>
    Task SendFrame(int seq, byte[] opus);

    /// <summary>Tells the server the client is still there while it sends nothing.</summary>
    Task Ping();
}

/// <summary>Callbacks the voice hub sends to a client.</summary>
public interface IVoiceClient
{
    Task FrameReceived(VoiceFrame frame);

    Task UserJoined(VoiceMember member);

    Task UserOffline(VoiceMember member, string reason);

    Task UserMuted(uint uid, bool muted);

    Task FrameRefused(Refusal refusal);
}
