namespace Tamblor.Server.Voice;

/// <summary>One per server process: how the voice channels and the other servers reach this server's voice connections.</summary>
internal interface IVoiceRelay : IGrainObserver
{
    Task DeliverFrame(string[] connectionIds, RelayedVoiceFrame frame);

    Task DeliverNotice(string[] connectionIds, VoiceNotice notice);
}

[GenerateSerializer, Immutable]
internal sealed record RelayedVoiceFrame([property: Id(0)] uint Uid, [property: Id(1)] int Seq, [property: Id(2)] byte[] Opus);

[GenerateSerializer]
internal enum VoiceNoticeKind
{
    Joined,
    Offline,
    Muted,
}

[GenerateSerializer, Immutable]
internal sealed record VoiceNotice(
    [property: Id(0)] VoiceNoticeKind Kind,
    [property: Id(1)] VoiceMemberSnapshot Member,
    [property: Id(2)] string? Reason);
