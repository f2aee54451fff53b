/*
 * Seats five clients at two tables and gives each a microphone with its own pitch, so a
 * loudspeaker's spectrum names the players it received. All voices are checked first, then one
 * loudspeaker and one microphone are switched off and the recordings are checked again. Last, a
 * sixth account tries to enter a table's channel. The clients advance only while they are stepped
 * together, so each waiting period goes through StepUntil or a similar helper.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform.Voice;
using Tamblor.Game.Voice;
using Tamblor.Protocol.Voice;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Voice;

/// <summary>
/// Voice chat through the real server, each device's microphone a tone of its own: who hears whom is told by the
/// pitches in what each loudspeaker played.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class VoiceChatTests(ServerFixture servers)
{
    /// <summary>
    /// The index is the device number. Neighbours lie at least 300 Hz apart, well over the 50 Hz
    /// that Spectrum.Peaks requires between two peaks.
    /// </summary>
    private static readonly double[] Pitches = [400, 700, 1100, 1500, 1900];

    [Fact]
    public async Task Players_hear_the_others_of_their_own_table_at_their_pitch_and_the_switches_silence_them()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var devices = new GameClient[Pitches.Length];
        var tones = new ToneDevices[Pitches.Length];
        try
        {
            for (var i = 0; i < devices.Length; i++)
            {
                devices[i] = OnlinePlayer.SignedIn(server.BaseAddress);
                tones[i] = new ToneDevices(Pitches[i]);
                // A variable of this iteration, so the lambda holds this device and does not
                // depend on the changing loop index.
                var device = tones[i];
                // Set before the players sit down, so that the voice engine finds the tone devices
                // when the match starts.
                devices[i].Run(() => VoiceAudioDevices.Current = device);
            }
            GameClient[] four = [devices[0], devices[1], devices[2]];
            GameClient[] two = [devices[3], devices[4]];
            // Three people at a four-seat table (a computer takes the last seat), two at a two-seat table.
            SitAtOneTable(four, FourPlayerButton);
            SitAtOneTable(two, TwoPlayerButton);
            WaitForBoards(devices, seconds: 40f, timeScale: 1f);
            // The computer player has no voice, so the four-seat table expects 2 remote users per
            // device and the two-seat table 1. A device without an engine yet simply counts as not
            // ready.
            StepUntil(devices, () => devices.All(d => d.Run(() => Engine(d) is { InChannel: true } engine && engine.RemoteUsers.Count == (four.Contains(d) ? 2 : 1))),
                20f, "Every player did not get into his table's voice channel with the others.");
            // The channel carries the room's name, which is what ties a voice channel to one
            // table.
            Assert.Equal(devices[0].Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name), devices[0].Run(() => Engine(devices[0])!.Channel));

            var marks = Listen(devices, tones, 1.2);
            for (var i = 0; i < devices.Length; i++)
            {
                // Device 1, for example, must hear devices 0 and 2, thus 400 and 1,100 Hz, and
                // nothing from the other table.
                int[] table = i < 3 ? [0, 1, 2] : [3, 4];
                AssertHeard(new Spectrum(tones[i].Speaker.Since(marks[i])), [.. table.Where(j => j != i)], $"device {i}");
            }

            // The loudspeaker off on one device, the microphone off on another.
            devices[2].Run(() => OnlineMatchDriver.Match(devices[2])!.soundToggle!.IsOn = false);
            devices[1].Run(() => OnlineMatchDriver.Match(devices[1])!.micToggle!.IsOn = false);
            // The returned marks are dropped: this half second lets sound already on its way run
            // out before the measurement starts.
            Listen(devices, tones, 0.5);
            var sentWhileMuted = devices[1].Run(() => Engine(devices[1])!.Statistics.SentFrames);
            marks = Listen(devices, tones, 1.0);

            // An unchanged count shows that the muted microphone sends no frames at all, rather
            // than frames of silence.
            Assert.Equal(sentWhileMuted, devices[1].Run(() => Engine(devices[1])!.Statistics.SentFrames));
            // The recording still needs its full 16,384 samples, so the muted loudspeaker is being
            // written to, but each sample must be zero.
            Assert.True(new Spectrum(tones[2].Speaker.Since(marks[2])).Rms == 0, "The muted loudspeaker played something.");
            AssertHeard(new Spectrum(tones[0].Speaker.Since(marks[0])), [2], "device 0 with device 1's microphone off");
            AssertHeard(new Spectrum(tones[1].Speaker.Since(marks[1])), [0, 2], "device 1, whose loudspeaker is still on");

            AssertStrangerRefused(server.BaseAddress, devices[0].Run(() => Engine(devices[0])!.Channel!));
        }
        finally
        {
            // Entries are null if a sign-in failed partway through the setup, and those are
            // skipped.
            foreach (var device in devices.Where(d => d is not null))
            {
                device.Dispose();
            }
        }
    }

    /// <summary>
    /// Joins a table's channel by its correct name from an account that has no seat there, and
    /// expects the room-member error and no membership.
    /// </summary>
    private static void AssertStrangerRefused(Uri server, string channel)
    {
        using var stranger = OnlinePlayer.SignedIn(server);
        var errors = new List<string>();
        stranger.Run(() =>
        {
            var engine = VoiceEngine.GetEngine(StaticStrings.VoiceAppId);
            // Attached before joining, so the answer cannot arrive unheard.
            engine.OnError += (_, message) => errors.Add(message);
            engine.JoinChannel(channel, "extra", 0);
        });
        stranger.WaitUntil(() => errors.Count > 0, "the stranger's join to be answered");
        Assert.Contains(VoiceErrors.NotRoomMember, errors[0], StringComparison.Ordinal);
        Assert.False(stranger.Run(() => VoiceEngine.GetEngine(StaticStrings.VoiceAppId).InChannel));
    }

    /// <summary>
    /// Null as long as the device has no match or the match has no engine.
    /// </summary>
    private static VoiceEngine? Engine(GameClient device) => OnlineMatchDriver.Match(device)?.mRtcEngine;

    // Steps every device for that long; returns where each loudspeaker's recording stood at the start.
    private static int[] Listen(GameClient[] devices, ToneDevices[] tones, double seconds)
    {
        // Taken before the stepping, so Since(mark) later yields only what was played during this
        // period.
        var marks = tones.Select(t => t.Speaker.Count).ToArray();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // Real time is the measure because the tone microphones produce samples by the clock. The
        // limit leaves 10 seconds more than the period itself.
        StepUntil(devices, () => DateTime.UtcNow >= until, (float)seconds + 10f, "Listening took too long.");
        return marks;
    }

    // The strongest tones are exactly the speakers' pitches; every other pitch is at most a tenth of the weakest of them.
    private static void AssertHeard(Spectrum spectrum, int[] speakers, string who)
    {
        // Peaks come back in ascending pitch, and the expected pitches are sorted the same way, so
        // they can be compared pair by pair.
        var peaks = spectrum.Peaks(speakers.Length);
        var expected = speakers.Select(s => Pitches[s]).Order().ToList();
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.True(Math.Abs(peaks[i] - expected[i]) <= 2 * Spectrum.HertzPerBin, $"{who} heard {string.Join(", ", peaks)} Hz instead of {string.Join(", ", expected)} Hz.");
        }
        // If the speakers measure 200 and 120, every silent pitch must stay below 12. Measuring
        // against the weakest speaker keeps the check independent of the overall loudness.
        var weakest = expected.Min(spectrum.Near);
        foreach (var silent in Pitches.Where(p => !expected.Contains(p)))
        {
            Assert.True(spectrum.Near(silent) < weakest / 10, $"{who} heard {silent} Hz, which nobody at his table speaks.");
        }
    }
}
