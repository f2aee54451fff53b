/*
 * Checks join info and voice frames against their limits and words the refusals. The check methods
 * return null when the input passes, which lets the hub chain them with ?? and stop at the first
 * refusal.
 */
using System.Globalization;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Realtime;

namespace Tamblor.Server.Voice;

/// <summary>What a voice call may carry; each refusal says why in words a player can read.</summary>
internal sealed class VoiceRules(RealtimeSettings settings)
{
    /// <summary>The extra information a client may give with its join: a short text, kept nowhere.</summary>
    public const int MaxInfoLength = 256;

    /// <summary>
    /// Null and empty text pass; 256 characters pass and 257 are refused.
    /// </summary>
    public static Refusal? CheckInfo(string? info) =>
        info is { Length: > MaxInfoLength }
            ? new Refusal(VoiceErrors.InvalidInfo, Invariant($"The information given with a join is at most {MaxInfoLength} characters."))
            : null;

    /// <summary>
    /// Null and empty frames get the same FrameTooLarge error as oversized ones; the message states
    /// both bounds.
    /// </summary>
    public Refusal? CheckFrame(byte[]? opus) =>
        opus is null || opus.Length == 0 || opus.Length > settings.MaxVoiceFrameBytes
            ? new Refusal(VoiceErrors.FrameTooLarge, Invariant($"A voice frame holds 1 to {settings.MaxVoiceFrameBytes} bytes."))
            : null;

    public Refusal TooManyFrames() =>
        new(VoiceErrors.TooManyFrames, Invariant($"At most {settings.MaxVoiceFramesPerSecond} voice frames a second: the others were not sent."));

    /// <summary>
    /// Turns a channel error code into a refusal that keeps the code; an unknown code gets the
    /// general text.
    /// </summary>
    public static Refusal Describe(string error) => error switch
    {
        VoiceErrors.NotRoomMember => new(error, "Only the players of this room can join its voice channel."),
        VoiceErrors.AlreadyInChannel => new(error, "You are in a voice channel already: leave it first."),
        VoiceErrors.NotInChannel => new(error, "You are not in a voice channel."),
        VoiceErrors.UidInUse => new(error, "Another player of the channel has that user id."),
        _ => new(error, "The voice channel refused the request."),
    };

    /// <summary>
    /// Formats numbers alike whatever the server's culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
