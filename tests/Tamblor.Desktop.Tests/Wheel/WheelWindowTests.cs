/*
 * Follows one paid spin of the wheel from opening to the faded prize, using the wheel's own state
 * to decide when to go on. Each wait has a frame limit and returns whether the condition was met,
 * so it is wrapped in an assertion that names the stage that stalled. The resting screenshot is
 * taken before the spin because it later serves as the baseline for the turning one.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Game.Platform.Wheel;
using Tamblor.Game.Screens.Wheel;
using Tamblor.Game.Wheel;

namespace Tamblor.Desktop.Tests.Wheel;

/// <summary>The fortune wheel in a real window, opened from the menu's entry and caught in the middle of a paid spin.</summary>
[Collection(WindowCollection.Name)]
public sealed class WheelWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Window = "MenuCanvas/" + FortuneWheelWindowBuilder.RootName;

    [WindowFact]
    public void The_wheel_opens_from_the_menu_and_turns_its_painted_sectors_under_the_pointer()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.Run(() => WheelServices.Install(driver.Game, server.Address));
            driver.SignInAsGuest();
            session.Frames(30);
            session.Capture("wheel-menu");

            driver.ClickPath("MenuCanvas/MenuEntries/WheelEntry");
            var wheel = driver.Run(() => GameInstance.Require().FindPath(Window)!.GetComponent<FortuneWheelManager>()!);
            // Being ready is not enough; the sectors must also have been filled, since the
            // screenshot of the resting wheel follows.
            Assert.True(session.FramesUntil(() => wheel.IsReady && wheel.Sectors.Length == 8, 600), "The wheel's status did not arrive.");
            session.Frames(20);
            var still = session.Capture("wheel");
            // The pointer's red tip over the rim, and sector 8's colour under it on the resting wheel.
            var pointer = driver.Run(() => GameInstance.Require().FindPath(Window + "/Wheel/Pointer/Tip")!.WorldPosition);
            // The position is in scene units, so it goes through the letterbox to find its pixel
            // in the screenshot.
            still.AssertColour(session.Host.Letterbox.ToWindow(pointer), WheelPalette.Pointer, tolerance: 40);

            driver.ClickPath(Window + "/PaidTurnButton");
            Assert.True(session.FramesUntil(() => wheel.IsStarted, 600), "The paid spin did not start.");
            // The rotation runs on past 360 instead of wrapping: 900 degrees is two and a half
            // turns, which puts the capture well inside the spin.
            Assert.True(session.FramesUntil(() => wheel.Circle!.Rotation > 900f, 600), "The wheel did not turn.");
            var spinning = session.Capture("wheel-spin");
            Assert.True(spinning.Differences(still, 0, 0, spinning.Width, spinning.Height) > 1000, "The turning wheel looks like the resting one.");
            Assert.True(session.FramesUntil(() => !wheel.IsStarted, 600), "The wheel did not stop.");
            session.Frames(30);
            session.Capture("wheel-prize");
            var popup = driver.Run(() => GameInstance.Require().FindPath(Window + "/Wheel/PrizePopup")!);
            // The final sector is read after the wheel has stopped. The popup must show its reward
            // with a plus sign, so a reward of 50 reads +50.
            Assert.Equal("+" + driver.Run(() => wheel.FinalSector!.RewardValue), driver.Run(() => popup.Find("Amount")!.GetComponent<Tamblor.Engine.UI.Text>()!.Content));
            // Compares with exactly zero, so the fade has to finish and not merely come close.
            Assert.True(session.FramesUntil(() => popup.Alpha == 0f, 600), "The prize did not fade.");
            session.Frames(10);
            session.Capture("wheel-stopped");
        });
    }
}
