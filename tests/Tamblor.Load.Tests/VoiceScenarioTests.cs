/*
 * Runs the voice scenario with two rooms of four speakers and checks that every frame reaches
 * three listeners with a plausible delay and size.
 */
namespace Tamblor.Load.Tests;

public sealed class VoiceScenarioTests(OpenLimits open) : IClassFixture<OpenLimits>
{
    [Fact]
    public async Task Every_speaker_is_heard_by_the_three_others_and_timed_from_mouth_to_ear()
    {
        var server = await open.ServerAsync(StoreKind.Sqlite);

        var report = await new VoiceScenario(new VoiceOptions(server.BaseAddress, Rooms: 2, Seconds: 2, WarmupSeconds: 1, MeasuredRooms: 1)).RunAsync(CancellationToken.None);

        Assert.Equal((0, 0), (report.Errors, report.Refused));
        Assert.Equal(3 * report.FramesSent, report.FramesReceived);
        // At 20 ms a frame, a speaker sends 50 a second: 8 speakers over 3 seconds give at most
        // 1208, and at least 1080 at a slack 45.
        Assert.InRange(report.FramesSent, 8 * 3 * 45, 8 * (3 * 50 + 1));
        Assert.True(report.MouthToEar.Count > 0);
        Assert.True(report.MouthToEar.P50Ms >= 20 + report.JitterBufferTargetMs / 2, "A frame cannot reach the ear before it was spoken whole and buffered.");
        Assert.InRange(report.OpusBytesPerFrame, 20, 200);
    }
}
