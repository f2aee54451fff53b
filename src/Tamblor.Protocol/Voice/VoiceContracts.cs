using Tamblor.Protocol.Realtime;

namespace Tamblor.Protocol.Voice;

/// <summary>A speaker's frame as a listener gets it: the server names the speaker by the user id it holds in the channel.</summary>
public sealed record VoiceFrame(uint Uid, int Seq, byte[] Opus);

public sealed record VoiceMember(uint Uid, string AccountId, bool Muted);

/// <summary>Either the channel joined (the own user id and the others already in it) or the refusal.</summary>
public sealed record VoiceJoinResult(string? Channel, uint Uid, VoiceMember[] Members, Refusal? Refusal);

/// <summary>Why a user left a channel, as <see cref="IVoiceClient.UserOffline"/> says it.</summary>
public static class VoiceOfflineReasons
{
    public const string Quit = "Quit";
    public const string Dropped = "Dropped";
    public const string LeftRoom = "LeftRoom";
}

/// <summary>Why the voice hub refused a call, beside <see cref="RealtimeErrors"/> it shares with the rooms.</summary>
public static class VoiceErrors
{
    public const string NotRoomMember = "NotRoomMember";
    public const string AlreadyInChannel = "AlreadyInChannel";
    public const string NotInChannel = "NotInChannel";
    public const string UidInUse = "UidInUse";
    public const string FrameTooLarge = "FrameTooLarge";
    public const string TooManyFrames = "TooManyFrames";
    public const string InvalidInfo = "InvalidInfo";
}
