namespace Tamblor.Game.Voice;

/// <summary>What the engine reports, each on the game loop.</summary>
public sealed partial class VoiceEngine
{
    /// <summary>Channel, own user id, milliseconds the join took.</summary>
    public event Action<string, uint, int>? OnJoinChannelSuccess;

    public event Action<VoiceStats>? OnLeaveChannel;

    /// <summary>Remote user id, milliseconds since this player joined (0 for those already there).</summary>
    public event Action<uint, int>? OnUserJoined;

    /// <summary>Remote user id and why he went (<c>VoiceOfflineReasons</c>).</summary>
    public event Action<uint, string>? OnUserOffline;

    /// <summary>Who was heard since the last indication and how loud (0 to 255), and the loudest of them.</summary>
    public event Action<IReadOnlyList<VoiceSpeakerLevel>, int>? OnVolumeIndication;

    public event Action<uint, bool>? OnUserMutedAudio;

    public event Action<int, string>? OnWarning;

    public event Action<int, string>? OnError;

    public event Action<VoiceStats>? OnRtcStats;

    public event Action<VoiceAudioRoute>? OnAudioRouteChanged;

    /// <summary>The session ticket was refused: the player must sign in again before voice works.</summary>
    public event Action? OnRequestToken;

    public event Action? OnConnectionInterrupted;

    public event Action? OnConnectionLost;
}
