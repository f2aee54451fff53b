/*
 * Opens the voice connection, turns its events into engine state and callbacks, and makes the
 * server calls for leaving, muting, pinging and closing. JoinAsync gets its connection from
 * ConnectedAsync, which stores it in transport only once it is open. Apart from audio frames,
 * events are posted to the loop through Raise, so their handlers check the channel state as it is
 * when they run. Rejoin and Lost end the channel through StopChannel, which raises attempt so that
 * a join still under way finds itself outdated.
 */
using System.Net;
using Microsoft.AspNetCore.SignalR;
using Tamblor.Game.Platform.Voice;
using Tamblor.Protocol.Voice;

namespace Tamblor.Game.Voice;

/// <summary>The engine's one connection to the voice service, opened at the first join and kept until release.</summary>
public sealed partial class VoiceEngine
{
    /// <summary>
    /// Null means no usable connection; JoinAsync then clears Channel, so a later join can try
    /// again.
    /// </summary>
    private async Task<IVoiceTransport?> ConnectedAsync()
    {
        if (transport is not null)
        {
            return transport;
        }
        if (connect() is not { } connection)
        {
            Fail(VoiceError.NotSignedIn, "No voice service: not signed in to a server.");
            return null;
        }
        // Handlers are attached before connecting, so no early event is missed.
        Subscribe(connection);
        try
        {
            await connection.ConnectAsync(CancellationToken.None);
        }
        catch (HttpRequestException ex) when (ex.StatusCode == HttpStatusCode.Unauthorized)
        {
            await connection.DisposeAsync();
            // A 401 is an HttpRequestException too, so this catch must stay above the general one,
            // or the player would get ConnectionFailed instead of the request to sign in.
            OnRequestToken?.Invoke();
            return null;
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or System.Net.WebSockets.WebSocketException or TaskCanceledException)
        {
            await connection.DisposeAsync();
            Fail(VoiceError.ConnectionFailed, $"The voice service could not be reached: {ex.Message}");
            return null;
        }
        // Release closes only what is in transport, which is not set yet during the await, so a
        // connection that opens after a release is disposed here.
        if (IsReleased)
        {
            await connection.DisposeAsync();
            return null;
        }
        transport = connection;
        return connection;
    }

    private void Subscribe(IVoiceTransport connection)
    {
        // Frames go to the audio thread as they come; everything else is the loop's.
        connection.FrameReceived += frame => pipeline?.Receive(frame);
        connection.UserJoined += member => Raise(() =>
        {
            // Add is false for a uid already known, so a repeated join event raises no second
            // callback.
            if (InChannel && remoteUsers.Add(member.Uid))
            {
                OnUserJoined?.Invoke(member.Uid, (int)System.Diagnostics.Stopwatch.GetElapsedTime(joinedAt).TotalMilliseconds);
            }
        });
        connection.UserOffline += (member, reason) => Raise(() => UserOffline(member, reason));
        connection.UserMuted += (uid, muted) => Raise(() => OnUserMutedAudio?.Invoke(uid, muted));
        connection.FrameRefused += refusal => Raise(() => OnWarning?.Invoke((int)VoiceWarning.FrameRefused, $"{refusal.Error}: {refusal.Message}"));
        connection.Interrupted += () => Raise(() => OnConnectionInterrupted?.Invoke());
        connection.Restored += () => Raise(() => Rejoin(connection));
        connection.Lost += cause => Raise(() => Lost(connection, cause));
    }

    private void UserOffline(VoiceMember member, string reason)
    {
        if (!InChannel)
        {
            return;
        }
        if (member.Uid == LocalUid)
        {
            // The service took this player out (he left the room): the channel is over for him.
            OnLeaveChannel?.Invoke(StopChannel());
            return;
        }
        // A uid not in the set, such as one reported twice, raises nothing.
        if (remoteUsers.Remove(member.Uid))
        {
            pipeline?.Forget(member.Uid);
            OnUserOffline?.Invoke(member.Uid, reason);
        }
    }

    // A connection made again is a new connection to the server: the channel is joined again under the same uid.
    private void Rejoin(IVoiceTransport connection)
    {
        if (!InChannel || connection != transport || Channel is not { } channel)
        {
            return;
        }
        // StopChannel sets LocalUid to 0 and Channel to null, so the uid is read before it and the
        // channel put back after it. It also raises attempt: from 4 it goes to 5, and the new join
        // runs as 6.
        var uid = LocalUid;
        StopChannel();
        Channel = channel;
        Observe(JoinAsync(channel, "extra", uid, ++attempt));
    }

    private void Lost(IVoiceTransport connection, string cause)
    {
        // A late event from a connection already released or replaced must not end the current
        // channel.
        if (connection != transport)
        {
            return;
        }
        // With transport null, the next join opens a new connection.
        transport = null;
        if (Channel is not null)
        {
            StopChannel();
        }
        Note(VoiceLogFilter.Warning, $"connection lost ({cause}).");
        OnConnectionLost?.Invoke();
    }

    private async Task LeaveAsync(IVoiceTransport connection, VoiceStats? stats)
    {
        try
        {
            await connection.LeaveAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or TaskCanceledException or HubException)
        {
            Note(VoiceLogFilter.Warning, $"leaving the channel on the server failed: {ex.Message}");
        }
        // Stats are null when JoinAsync undoes an outdated join, which was never reported as
        // entered. Otherwise the callback comes even if the server call failed.
        if (stats is not null)
        {
            OnLeaveChannel?.Invoke(stats);
        }
    }

    private async Task TellMutedAsync(bool muted)
    {
        if (transport is not { } connection)
        {
            return;
        }
        try
        {
            if (await connection.SetMutedAsync(muted) is { } refusal)
            {
                OnWarning?.Invoke((int)VoiceWarning.FrameRefused, $"{refusal.Error}: {refusal.Message}");
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or TaskCanceledException or HubException)
        {
            Note(VoiceLogFilter.Warning, $"telling the channel of the microphone failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Report calls this at every seventh report, 7 × 2 s = 14 s apart. A failure is only noted;
    /// the channel ends through Lost.
    /// </summary>
    private async Task PingAsync(IVoiceTransport connection)
    {
        try
        {
            await connection.PingAsync();
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or TaskCanceledException or HubException)
        {
            Note(VoiceLogFilter.Warning, $"ping failed: {ex.Message}");
        }
    }

    /// <summary>
    /// Release clears transport first, so a Lost event caused by this closing is ignored.
    /// </summary>
    private async Task CloseAsync(IVoiceTransport connection)
    {
        try
        {
            await connection.DisposeAsync();
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or TaskCanceledException)
        {
            Note(VoiceLogFilter.Warning, $"closing the connection failed: {ex.Message}");
        }
    }
}
