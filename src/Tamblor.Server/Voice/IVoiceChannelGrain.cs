using Tamblor.Server.Realtime.Rooms;

namespace Tamblor.Server.Voice;

/// <summary>
/// The voice channel of one room, keyed by the room's name: who listens and speaks in it, under which user id,
/// and who is muted. Only the room's active players get in, and a player who leaves the room leaves it at once.
/// </summary>
internal interface IVoiceChannelGrain : IRoomMemberWatcher
{
    Task<VoiceJoinOutcome> Join(VoiceJoinRequest request);

    Task Leave(string connectionId, string reason);

    /// <summary>False when that connection is not in the channel.</summary>
    Task<bool> SetMuted(string connectionId, bool muted);

    /// <summary>Where this connection's next frame goes, or uid 0 when it may not speak (not in the channel, or muted).</summary>
    Task<VoiceStamp> Stamp(string connectionId);
}

[GenerateSerializer, Immutable]
internal sealed record VoiceJoinRequest([property: Id(0)] string AccountId, [property: Id(1)] VoiceAddress Connection, [property: Id(2)] uint Uid);

[GenerateSerializer, Immutable]
internal sealed record VoiceJoinOutcome([property: Id(0)] string? Error, [property: Id(1)] uint Uid, [property: Id(2)] VoiceMemberSnapshot[] Others);

[GenerateSerializer, Immutable]
internal sealed record VoiceMemberSnapshot([property: Id(0)] uint Uid, [property: Id(1)] string AccountId, [property: Id(2)] bool Muted);

/// <summary>A voice-hub connection as the channel knows it: its id and the relay of the server that holds it.</summary>
[GenerateSerializer, Immutable]
internal sealed record VoiceAddress([property: Id(0)] string ConnectionId, [property: Id(1)] IVoiceRelay Relay);

/// <summary>The listeners of one server: the speaker's server sends to its own and hands the rest to their relays.</summary>
[GenerateSerializer, Immutable]
internal sealed record VoiceTargets([property: Id(0)] IVoiceRelay Relay, [property: Id(1)] string[] ConnectionIds);

[GenerateSerializer, Immutable]
internal readonly record struct VoiceStamp([property: Id(0)] uint Uid, [property: Id(1)] VoiceTargets[] Targets);
