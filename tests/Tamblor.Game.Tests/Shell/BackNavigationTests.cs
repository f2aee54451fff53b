/*
 * Drives the Escape key through a headless game and checks what each press does to the shown
 * windows, to the stack held by BackButtonManager and to the number of quit requests. A test
 * builds hidden windows with Window, activates them with Show, presses with Back and reads the
 * outcome. A window joins the stack when it is shown, so the order of Show calls is the order that
 * presses undo. xUnit makes a new instance for each test, so each one works on its own host.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Shell;

public sealed class BackNavigationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The Menu scene is registered with an empty builder, so the scene-change test has something
    /// to load that adds no windows of its own.
    /// </summary>
    public BackNavigationTests() => host.Run(() => host.Game.Scenes.Register("Menu", _ => { }));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Back_closes_the_windows_from_the_most_recent_and_then_quits()
    {
        var a = Window("A");
        var b = Window("B");
        Show(a);
        Show(b);

        // The presses run down the stack: the first hides B and leaves A, the second hides A
        // without quitting, and only the third, with nothing left, asks to quit.
        Back();
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Back();
        Assert.False(a.ActiveSelf);
        Assert.Equal(0, host.QuitRequests);
        Back();
        Assert.Equal(1, host.QuitRequests);
        Assert.Contains(host.LogLines, line => line.Message == "BackButton: 0");
    }

    [Fact]
    public void A_configured_back_action_runs_instead_of_hiding()
    {
        var ran = 0;
        // The handler only counts, so a window that stays active proves the action replaced
        // hiding. The entry is used up all the same, as the empty stack shows.
        var window = Window("Confirm", marker => marker.onBackButtonPressed += () => ran++);
        Show(window);

        Back();
        Assert.Equal(1, ran);
        Assert.True(window.ActiveSelf);
        Assert.Empty(Stack);
    }

    [Fact]
    public void A_window_closed_by_its_own_control_leaves_no_entry_and_back_closes_the_one_below()
    {
        var below = Window("Below");
        var above = Window("Above");
        Show(below);
        Show(above);
        // Deactivating the window directly stands for its own close control. DisableBackButton
        // then takes the entry off, which leaves only the one for the window below.
        host.Run(() => above.SetActive(false));
        Assert.Single(Stack);

        Back();
        Assert.False(below.ActiveSelf);
        Assert.Equal(0, host.QuitRequests);
    }

    [Fact]
    public void A_window_shown_twice_takes_two_presses()
    {
        // Without DisableBackButton, hiding the window leaves its first entry behind, so showing
        // it again makes two entries for one window. Both presses are spent on those entries and
        // neither reaches the quit request.
        var window = Window("Twice", withDisable: false);
        Show(window);
        host.Run(() => window.SetActive(false));
        Show(window);
        Assert.Equal(2, Stack.Count);

        Back();
        Back();
        Assert.Empty(Stack);
        Assert.Equal(0, host.QuitRequests);
    }

    [Fact]
    public void The_stack_outlives_a_scene_change_and_a_window_gone_with_its_scene_does_not_swallow_the_key()
    {
        var kept = Window("Kept", withDisable: false);
        host.Run(() => kept.DontDestroyOnLoad());
        Show(kept);
        // This window dies with its scene, and without DisableBackButton its entry stays on top of
        // the stack. A single press must pass over it and hide the kept window beneath.
        Show(Window("SceneWindow", withDisable: false));
        host.Run(() => host.Game.Scenes.LoadScene("Menu"));
        host.Step();

        Back();
        Assert.False(kept.ActiveSelf);
        Assert.Equal(0, host.QuitRequests);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        // Instance is read first so that a manager already holds the place when the second
        // component is added.
        var first = host.Run(() => BackButtonManager.Instance);
        var second = host.Run(() => new GameObject(host.Game, "Another").AddComponent<BackButtonManager>());
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, host.Run(() => BackButtonManager.Instance));
    }

    private List<BackButton> Stack => host.Run(() => BackButtonManager.Instance.backButton);

    /// <summary>A hidden window carrying the markers; <paramref name="configure"/> sets its back action.</summary>
    private GameObject Window(string name, Action<EnableBackButton>? configure = null, bool withDisable = true) => host.Run(() =>
    {
        // The window is made inactive before the markers are added, so they first become active in
        // Show, after configure has attached its handler.
        var window = new GameObject(host.Game, name);
        window.SetActive(false);
        var marker = window.AddComponent<EnableBackButton>();
        configure?.Invoke(marker);
        if (withDisable)
        {
            window.AddComponent<DisableBackButton>();
        }
        return window;
    });

    private void Show(GameObject window)
    {
        host.Run(() => window.SetActive(true));
        host.Step();
    }

    private void Back() => host.PressKey(Key.Escape);
}
