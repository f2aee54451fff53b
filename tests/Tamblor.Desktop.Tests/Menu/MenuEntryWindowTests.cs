/*
 * Opens the menu in a real window and checks that the label of each visible entry is drawn at the
 * one intended font size, first at the default window size and then at the smallest allowed. The
 * same assertion runs after each layout has had some frames to settle, and a screenshot is kept of
 * both.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Desktop.Tests.Menu;

/// <summary>The menu's entries in a real window, at the size it opens with and at the smallest it may take.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuEntryWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Entries = "MenuCanvas/" + MenuEntryRow.RootName;

    [WindowFact]
    public void Every_entry_label_keeps_one_readable_size_at_the_default_and_the_smallest_window()
    {
        var settings = new WindowSettings();
        WindowSession.Run(settings, session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            session.Frames(20);
            session.Capture("menu-entries-default");
            AssertOneSize(driver);

            // The resize is only a request to the window system, so the test waits up to 60 frames
            // for the host to report the new size, then draws ten more before measuring.
            Raylib_cs.Raylib.SetWindowSize(settings.MinWidth, settings.MinHeight);
            Assert.True(session.FramesUntil(() => session.Host.WindowWidth == settings.MinWidth && session.Host.WindowHeight == settings.MinHeight, 60), "The window did not take its smallest size.");
            session.Frames(10);
            session.Capture("menu-entries-smallest");
            AssertOneSize(driver);
        });
    }

    private static void AssertOneSize(MatchWindowDriver driver)
    {
        // Collected inside the game's own run and turned into a list there, so the assertions
        // below work on plain values. Hidden entries are left out.
        var sizes = driver.Run(() => driver.Game.FindPath(Entries)!.Children
            .Where(entry => entry.ActiveSelf)
            .Select(entry => (entry.Name, Size: entry.Find("Label")!.GetComponent<Text>()!.EffectiveFontSize))
            .ToList());
        // The count guards the check after it, which would pass on an empty list. Showing or
        // hiding a menu entry means changing this number.
        Assert.Equal(6, sizes.Count);
        Assert.All(sizes, label => Assert.True(label.Size == MenuEntryRow.LabelSize, $"{label.Name} is drawn at {label.Size}, not {MenuEntryRow.LabelSize}"));
    }
}
