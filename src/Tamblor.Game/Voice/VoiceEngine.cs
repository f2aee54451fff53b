using System.Diagnostics;
using Tamblor.Engine;
using Tamblor.Game.Platform.Voice;
using Tamblor.Protocol.Voice;

namespace Tamblor.Game.Voice;

/// <summary>
/// The voice chat engine of one application id in this game instance: one connection to the voice service, at
/// most one channel at a time, the microphone's capture and the remote voices' playback. Every operation is
/// called on the game loop and returns at once; every callback arrives on the loop.
/// </summary>
public sealed partial class VoiceEngine
{
    private static readonly TimeSpan ReportPeriod = TimeSpan.FromSeconds(2);
    private const int StatsEveryReports = 5;
    private const int PingEveryReports = 7;
    private static readonly InstanceLocal<Dictionary<string, VoiceEngine>> engines = new(() => new(StringComparer.Ordinal));

    private readonly SynchronizationContext loop;
    private readonly Logger log;
    private readonly Func<IVoiceTransport?> connect;
    private IVoiceTransport? transport;
    private VoicePipeline? pipeline;
    private Timer? reports;
    private int reportCount;
    private long joinedAt;
    private int attempt;

    private VoiceEngine(string appId, SynchronizationContext loop, Logger log, Func<IVoiceTransport?> connect)
    {
        AppId = appId;
        this.loop = loop;
        this.log = log;
        this.connect = connect;
    }

    public string AppId { get; }

    public VoiceLogFilter LogFilter { get; private set; } = VoiceLogFilter.Info;

    public VoiceChannelProfile ChannelProfile { get; private set; } = VoiceChannelProfile.Communication;

    public VoiceAudioRoute AudioRoute { get; private set; } = VoiceAudioRoute.Earpiece;

    public int PlaybackVolume { get; private set; } = 100;

    public bool LocalAudioEnabled { get; private set; } = true;

    /// <summary>The channel joined (or being joined); null outside one.</summary>
    public string? Channel { get; private set; }

    public bool InChannel { get; private set; }

    /// <summary>The user id the service gave this player in the channel; 0 outside one.</summary>
    public uint LocalUid { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>The figures of the channel so far; all zero outside one.</summary>
    public VoiceStats Statistics => Stats();

    /// <summary>The remote users in the channel now.</summary>
    public IReadOnlyCollection<uint> RemoteUsers => remoteUsers;

    private readonly HashSet<uint> remoteUsers = [];
    private readonly HashSet<VoiceWarning> missingDevicesSaid = [];

    /// <summary>The instance's engine for that application id, made at first use.</summary>
    public static VoiceEngine GetEngine(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        var game = GameInstance.Require();
        var all = engines.Value;
        if (!all.TryGetValue(appId, out var engine))
        {
            engine = new VoiceEngine(appId, game.Context, game.Log, VoiceHubTransport.ForCurrentSession);
            all[appId] = engine;
        }
        return engine;
    }

    /// <summary>Releases every engine of this instance; the app calls it on quitting.</summary>
    public static void ReleaseAll()
    {
        if (engines.ValueOrNull is { } all)
        {
            foreach (var engine in all.Values.ToList())
            {
                engine.Release();
            }
        }
    }

    public void SetLogFilter(VoiceLogFilter filter) => LogFilter = filter;

    public void SetChannelProfile(VoiceChannelProfile profile)
    {
        ChannelProfile = profile;
        Note(VoiceLogFilter.Info, $"Channel profile {profile}.");
    }

    public void SetDefaultAudioRouteToSpeakerphone(bool speakerphone)
    {
        var route = speakerphone ? VoiceAudioRoute.Speakerphone : VoiceAudioRoute.Earpiece;
        if (route != AudioRoute)
        {
            AudioRoute = route;
            Raise(() => OnAudioRouteChanged?.Invoke(route));
        }
    }

    /// <summary>The remote voices' volume, 0 (silent) to 100 (as received); outside that range it is held to it.</summary>
    public void AdjustPlaybackSignalVolume(int volume)
    {
        PlaybackVolume = Math.Clamp(volume, 0, 100);
        if (pipeline is not null)
        {
            pipeline.Volume = PlaybackVolume;
        }
    }

    /// <summary>Switches the microphone's capture; while it is off nothing is sent and the others see this player muted.</summary>
    public void EnableLocalAudio(bool enabled)
    {
        if (enabled == LocalAudioEnabled)
        {
            return;
        }
        LocalAudioEnabled = enabled;
        if (pipeline is not null)
        {
            pipeline.CaptureOn = enabled;
        }
        if (InChannel)
        {
            Observe(TellMutedAsync(!enabled));
        }
    }

    /// <summary>Joins the channel; <paramref name="uid"/> 0 lets the service choose the user id. Success or failure comes as a callback.</summary>
    public void JoinChannel(string channelName, string info, uint uid)
    {
        if (IsReleased)
        {
            Fail(VoiceError.Released, "The voice engine was released.");
            return;
        }
        if (Channel is not null)
        {
            Fail(VoiceError.AlreadyInChannel, $"Already in the voice channel {Channel}: leave it first.");
            return;
        }
        Channel = channelName;
        Observe(JoinAsync(channelName, info, uid, ++attempt));
    }

    public void LeaveChannel()
    {
        if (Channel is null)
        {
            return;
        }
        var wasIn = InChannel;
        var stats = StopChannel();
        if (wasIn && transport is { } connection)
        {
            Observe(LeaveAsync(connection, stats));
        }
    }

    /// <summary>Leaves the channel and closes the connection; the engine is then of no further use.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        LeaveChannel();
        IsReleased = true;
        if (engines.ValueOrNull is { } all && all.TryGetValue(AppId, out var registered) && registered == this)
        {
            all.Remove(AppId);
        }
        if (transport is { } connection)
        {
            transport = null;
            Observe(CloseAsync(connection));
        }
        Note(VoiceLogFilter.Info, "Voice engine released.");
    }

    private async Task JoinAsync(string channelName, string info, uint uid, int thisAttempt)
    {
        var started = Stopwatch.GetTimestamp();
        var connection = await ConnectedAsync();
        if (connection is null || thisAttempt != attempt || IsReleased)
        {
            ClearIfStill(thisAttempt);
            return;
        }
        VoiceJoinResult result;
        try
        {
            result = await connection.JoinAsync(channelName, info, uid);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or TaskCanceledException or Microsoft.AspNetCore.SignalR.HubException)
        {
            ClearIfStill(thisAttempt);
            Fail(VoiceError.ConnectionFailed, $"Joining the voice channel failed: {ex.Message}");
            return;
        }
        if (thisAttempt != attempt)
        {
            // Left (or joined elsewhere) while the join was on its way: leave what was joined.
            if (result.Refusal is null)
            {
                await LeaveAsync(connection, null);
            }
            return;
        }
        if (result.Refusal is { } refusal)
        {
            ClearIfStill(thisAttempt);
            Fail(VoiceError.JoinRefused, $"{refusal.Error}: {refusal.Message}");
            return;
        }
        Entered(connection, result);
        OnJoinChannelSuccess?.Invoke(channelName, LocalUid, (int)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        foreach (var member in result.Members)
        {
            remoteUsers.Add(member.Uid);
            OnUserJoined?.Invoke(member.Uid, 0);
            if (member.Muted)
            {
                OnUserMutedAudio?.Invoke(member.Uid, true);
            }
        }
    }

    private void Entered(IVoiceTransport connection, VoiceJoinResult result)
    {
        InChannel = true;
        LocalUid = result.Uid;
        joinedAt = Stopwatch.GetTimestamp();
        remoteUsers.Clear();
        pipeline = new VoicePipeline(VoiceAudioDevices.Current, connection.SendFrameAsync, warning => Raise(() => Warn(warning)))
        {
            CaptureOn = LocalAudioEnabled,
            Volume = PlaybackVolume,
        };
        pipeline.Start();
        reportCount = 0;
        reports = new Timer(_ => loop.Post(_ => Report(), null), null, ReportPeriod, ReportPeriod);
        if (!LocalAudioEnabled)
        {
            Observe(TellMutedAsync(true));
        }
    }

    private void ClearIfStill(int thisAttempt)
    {
        if (thisAttempt == attempt && !InChannel)
        {
            Channel = null;
        }
    }

    private VoiceStats StopChannel()
    {
        var stats = Stats();
        attempt++;
        reports?.Dispose();
        reports = null;
        pipeline?.Dispose();
        pipeline = null;
        Channel = null;
        InChannel = false;
        LocalUid = 0;
        remoteUsers.Clear();
        return stats;
    }

    private VoiceStats Stats() => new(
        InChannel ? Stopwatch.GetElapsedTime(joinedAt) : TimeSpan.Zero,
        pipeline?.SentFrames ?? 0,
        pipeline?.SentBytes ?? 0,
        pipeline?.ReceivedFrames ?? 0,
        pipeline?.ReceivedBytes ?? 0,
        InChannel ? remoteUsers.Count + 1 : 0);

    private void Report()
    {
        if (pipeline is not { } audio)
        {
            return;
        }
        reportCount++;
        var speakers = audio.Levels.Take();
        if (speakers.Count > 0)
        {
            OnVolumeIndication?.Invoke(speakers, speakers.Max(s => s.Volume));
        }
        if (reportCount % StatsEveryReports == 0)
        {
            OnRtcStats?.Invoke(Stats());
        }
        if (reportCount % PingEveryReports == 0 && transport is { } connection)
        {
            Observe(PingAsync(connection));
        }
    }

    private void Warn(VoiceWarning warning)
    {
        // A missing device stays missing: said once for the engine's life, not at every channel.
        if (warning is VoiceWarning.NoCaptureDevice or VoiceWarning.NoPlaybackDevice && !missingDevicesSaid.Add(warning))
        {
            return;
        }
        var text = warning switch
        {
            VoiceWarning.NoCaptureDevice => "No capture device: the microphone sends nothing.",
            VoiceWarning.NoPlaybackDevice => "No playback device: the other players' voices are not played.",
            _ => warning.ToString(),
        };
        OnWarning?.Invoke((int)warning, text);
    }

    // Work the engine starts and does not wait for: a failure nobody foresaw is an error callback, never lost.
    private void Observe(Task work) =>
        work.ContinueWith(
            failed => Fail(VoiceError.ConnectionFailed, $"Voice work failed: {failed.Exception?.GetBaseException().Message}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);

    private void Fail(VoiceError error, string message) => Raise(() => OnError?.Invoke((int)error, message));

    private void Raise(Action callback) => loop.Post(_ => callback(), null);

    private void Note(VoiceLogFilter level, string line)
    {
        if (LogFilter >= level)
        {
            log.Info($"Voice: {line}");
        }
    }
}
