/*
 * Decides whether a match gets voice, sets up the voice engine and takes it down again. Start
 * shows the stored switch positions first and calls SetUpVoice only after the seats are built,
 * because that method looks through them for another human. If there is one, it attaches the log
 * handlers, applies the stored settings and joins the channel. OnDestroy ends in CloseVoice, which
 * leaves and detaches. Between the two, the toggles drive EnableMic and EnableSpeaker.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;
using Tamblor.Game.Voice;

namespace Tamblor.Game.Match;

/// <summary>
/// Voice among the human players of an online match: the room's channel, the microphone and loudspeaker
/// switches and their stored positions. The engine's callbacks only write the log.
/// </summary>
public sealed partial class GameGUIController
{
    /// <summary>The voice engine, made with the controller also in games that will not use it.</summary>
    public VoiceEngine? mRtcEngine;

    /// <summary>
    /// True from the moment the engine's handlers are attached until CloseVoice detaches them; it
    /// stays false in offline and computer-only matches.
    /// </summary>
    private bool voiceInUse;

    /// <summary>The microphone switch: capture on or off, and the position stored for later matches.</summary>
    public void EnableMic(bool on)
    {
        // Without an engine this call is skipped, but the position is still stored and used at the
        // next match's set-up.
        mRtcEngine?.EnableLocalAudio(on);
        SettingsFlags.Store(Game.Preferences, StaticStrings.Microphone, on);
    }

    /// <summary>The loudspeaker switch: the remote voices at full volume or silent; the own microphone is untouched.</summary>
    public void EnableSpeaker(bool on)
    {
        // The same 100 and 0 are applied in SetUpVoice, so a stored position and a fresh tap give
        // equal volume.
        mRtcEngine?.AdjustPlaybackSignalVolume(on ? 100 : 0);
        SettingsFlags.Store(Game.Preferences, StaticStrings.ChatSpeaker, on);
    }

    /// <summary>Joins the voice channel named after the room; without a room name the match goes on without voice.</summary>
    public void JoinChannel()
    {
        // A missing room and an empty room name end the same way: nothing is joined and the match
        // continues.
        var channel = MatchRoom.Current?.Name;
        if (string.IsNullOrEmpty(channel))
        {
            Game.Log.Info("Voice: no room name; the match goes on without voice.");
            return;
        }
        mRtcEngine?.JoinChannel(channel, "extra", 0);
    }

    public void LeaveChannel() => mRtcEngine?.LeaveChannel();

    private void ShowVoiceSettings()
    {
        var preferences = Game.Preferences;
        // Setting the toggles without notifying keeps a mere display of the stored value from
        // acting like a tap, which would store it again.
        micToggle?.SetIsOnWithoutNotify(SettingsFlags.IsOn(preferences, StaticStrings.Microphone));
        soundToggle?.SetIsOnWithoutNotify(SettingsFlags.IsOn(preferences, StaticStrings.ChatSpeaker));
    }

    private void SetUpVoice(GameManager gm)
    {
        // True when no seat belongs to another human, for example the local player with three
        // computer seats. It relies on myId and playerObjects being filled already.
        var onlyComputers = playerObjects.TrueForAll(seat => seat.id == myId || seat.isBot);
        if (gm.offlineMode || onlyComputers)
        {
            micToggle?.GameObject.SetActive(false);
            soundToggle?.GameObject.SetActive(false);
            return;
        }
        // The handlers are attached only when both toggles exist; with one missing, neither switch
        // responds, though voice itself is still set up below.
        if (micToggle is not null && soundToggle is not null)
        {
            micToggle.OnValueChanged += EnableMic;
            soundToggle.OnValueChanged += EnableSpeaker;
            MatchVoiceSwitches.Opened(micToggle, soundToggle);
        }
        if (mRtcEngine is not { } engine)
        {
            return;
        }
        voiceInUse = true;
        // Subscribing comes before JoinChannel so that the outcome of joining reaches the log.
        Subscribe(engine);
        var preferences = Game.Preferences;
        engine.SetLogFilter(VoiceLogFilter.Off);
        engine.SetChannelProfile(VoiceChannelProfile.Communication);
        engine.SetDefaultAudioRouteToSpeakerphone(true);
        // ShowVoiceSettings raised no change events, so the stored positions must be handed to the
        // engine here: a loudspeaker stored as off starts at volume 0.
        engine.AdjustPlaybackSignalVolume(SettingsFlags.IsOn(preferences, StaticStrings.ChatSpeaker) ? 100 : 0);
        engine.EnableLocalAudio(SettingsFlags.IsOn(preferences, StaticStrings.Microphone));
        JoinChannel();
    }

    private void CloseVoice()
    {
        MatchVoiceSwitches.Closed();
        if (mRtcEngine is not { } engine)
        {
            return;
        }
        // The channel is left while the handlers are still attached; they are removed only
        // afterwards.
        if (!GameManager.Instance.offlineMode)
        {
            LeaveChannel();
        }
        if (voiceInUse)
        {
            Unsubscribe(engine);
            voiceInUse = false;
        }
    }

    /// <summary>
    /// Each handler added here needs its counterpart in Unsubscribe; one left behind would keep the
    /// engine holding a reference to this controller after the screen is gone.
    /// </summary>
    private void Subscribe(VoiceEngine engine)
    {
        engine.OnJoinChannelSuccess += VoiceJoined;
        engine.OnLeaveChannel += VoiceLeft;
        engine.OnUserJoined += VoiceUserJoined;
        engine.OnUserOffline += VoiceUserOffline;
        engine.OnVolumeIndication += VoiceVolumes;
        engine.OnUserMutedAudio += VoiceUserMuted;
        engine.OnWarning += VoiceWarning;
        engine.OnError += VoiceError;
        engine.OnRtcStats += VoiceStats;
        engine.OnAudioRouteChanged += VoiceRoute;
        engine.OnRequestToken += VoiceTokenRequested;
        engine.OnConnectionInterrupted += VoiceInterrupted;
        engine.OnConnectionLost += VoiceLost;
    }

    /// <summary>
    /// Removal works without stored delegates, since two delegates for the same method on the same
    /// object compare equal.
    /// </summary>
    private void Unsubscribe(VoiceEngine engine)
    {
        engine.OnJoinChannelSuccess -= VoiceJoined;
        engine.OnLeaveChannel -= VoiceLeft;
        engine.OnUserJoined -= VoiceUserJoined;
        engine.OnUserOffline -= VoiceUserOffline;
        engine.OnVolumeIndication -= VoiceVolumes;
        engine.OnUserMutedAudio -= VoiceUserMuted;
        engine.OnWarning -= VoiceWarning;
        engine.OnError -= VoiceError;
        engine.OnRtcStats -= VoiceStats;
        engine.OnAudioRouteChanged -= VoiceRoute;
        engine.OnRequestToken -= VoiceTokenRequested;
        engine.OnConnectionInterrupted -= VoiceInterrupted;
        engine.OnConnectionLost -= VoiceLost;
    }

    private Logger VoiceLog => Game.Log;

    private void VoiceJoined(string channel, uint uid, int elapsed) =>
        VoiceLog.Info(Invariant($"Voice: joined channel {channel} as user {uid} in {elapsed} ms"));

    private void VoiceLeft(VoiceStats stats) =>
        VoiceLog.Info(Invariant($"Voice: left the channel after {stats.Duration.TotalSeconds:0} s, sent {stats.SentBytes} bytes, received {stats.ReceivedBytes} bytes"));

    private void VoiceUserJoined(uint uid, int elapsed) => VoiceLog.Info(Invariant($"Voice: user {uid} joined ({elapsed} ms)"));

    private void VoiceUserOffline(uint uid, string reason) => VoiceLog.Info(Invariant($"Voice: user {uid} went offline ({reason})"));

    /// <summary>
    /// Two speakers give a line such as "Voice: volume 52; user 7: 40, user 9: 12"; an empty list
    /// leaves nothing after the semicolon.
    /// </summary>
    private void VoiceVolumes(IReadOnlyList<VoiceSpeakerLevel> speakers, int total) =>
        VoiceLog.Info(Invariant($"Voice: volume {total}; ") + string.Join(", ", speakers.Select(s => Invariant($"user {s.Uid}: {s.Volume}"))));

    private void VoiceUserMuted(uint uid, bool muted) => VoiceLog.Info(Invariant($"Voice: user {uid} {(muted ? "muted" : "unmuted")}"));

    private void VoiceWarning(int code, string message) => VoiceLog.Warning(Invariant($"Voice warning {code}: {message}"));

    private void VoiceError(int code, string message) => VoiceLog.Error(Invariant($"Voice error {code}: {message}"));

    /// <summary>
    /// Rates keep one decimal and the duration is rounded to whole seconds, so 12.34 kbit/s is
    /// logged as 12.3.
    /// </summary>
    private void VoiceStats(VoiceStats stats) =>
        VoiceLog.Info(Invariant($"Voice: {stats.Users} users, {stats.Duration.TotalSeconds:0} s, sending {stats.SentKbps:0.0} kbit/s, receiving {stats.ReceivedKbps:0.0} kbit/s"));

    private void VoiceRoute(VoiceAudioRoute route) => VoiceLog.Info($"Voice: audio route {route}");

    private void VoiceTokenRequested() => VoiceLog.Warning("Voice: the session was refused; voice works again after signing in");

    private void VoiceInterrupted() => VoiceLog.Warning("Voice: connection interrupted");

    private void VoiceLost() => VoiceLog.Warning("Voice: connection lost");

    /// <summary>
    /// Taking a FormattableString keeps the numbers unformatted until this call, so the log reads
    /// "12.5" even where the system's culture would write "12,5". A plain string parameter would
    /// have them formatted in the current culture first.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
