using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;

namespace Tamblor.Game.Platform.Voice;

/// <summary>
/// The connection to the voice service. Its events are raised on the connection's own threads, not on the game
/// loop: frames go straight to the audio side, everything else is posted on by the voice engine.
/// </summary>
public interface IVoiceTransport : IAsyncDisposable
{
    event Action<VoiceFrame>? FrameReceived;

    event Action<VoiceMember>? UserJoined;

    event Action<VoiceMember, string>? UserOffline;

    event Action<uint, bool>? UserMuted;

    event Action<Refusal>? FrameRefused;

    /// <summary>The connection broke and is being made again.</summary>
    event Action? Interrupted;

    /// <summary>The connection is back; the channel must be joined again.</summary>
    event Action? Restored;

    /// <summary>The connection ended for good, with the cause.</summary>
    event Action<string>? Lost;

    Task ConnectAsync(CancellationToken cancellationToken);

    Task<VoiceJoinResult> JoinAsync(string channel, string info, uint uid);

    Task LeaveAsync();

    Task<Refusal?> SetMutedAsync(bool muted);

    /// <summary>Hands one frame to the connection without waiting for the server.</summary>
    Task SendFrameAsync(int seq, byte[] opus);

    Task PingAsync();
}
