/*
 * Checks that code after an await in a component goes on in the loop of the game instance it
 * started in. AwaitProbe awaits one of three kinds of work in Start and then records the instance,
 * thread, frame and marker it finds. One test drives a single host on the test's thread, and the
 * other drives two hosts at once on threads of their own, to show that neither picks up the
 * other's continuations.
 */
using Tamblor.Engine.Hosting;

namespace Tamblor.Engine.Tests.Core;

public sealed class AsyncContinuationTests
{
    /// <summary>
    /// One static field with a separate value for each instance. It has no factory, so a
    /// continuation running outside its instance would not find the name stored by Start.
    /// </summary>
    private static readonly InstanceLocal<string> Marker = new();

    [Theory]
    [InlineData("delay")]
    [InlineData("thread pool")]
    [InlineData("yield")]
    public void Await_inside_the_instance_resumes_on_its_loop_in_a_later_frame(string awaited)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RealTime = true });
        var probe = host.Run(() => new GameObject("Probe").AddComponent<AwaitProbe>());
        // Can be set after AddComponent because Start runs only when a frame is stepped. Otherwise
        // the empty default would choose the yield branch.
        probe.Awaited = awaited;

        Assert.True(host.RunUntil(() => probe.Resumed is not null, 10f));

        var resumed = probe.Resumed!;
        Assert.Same(host.Game, resumed.Instance);
        Assert.Equal(Environment.CurrentManagedThreadId, resumed.Thread);
        // The frame must be strictly later: even Task.Yield, which has nothing to wait for, may
        // not resume within the frame that started it.
        Assert.True(resumed.Frame > probe.StartedFrame, $"resumed in frame {resumed.Frame}, started in {probe.StartedFrame}");
        Assert.Equal(host.Game.Name, resumed.Marker);
    }

    [Fact]
    public async Task Instances_driven_on_two_threads_each_resume_at_home()
    {
        var runs = await Task.WhenAll(Drive("north"), Drive("south"));

        foreach (var (name, thread, resumes) in runs)
        {
            Assert.Equal(3, resumes.Length);
            Assert.All(resumes, r =>
            {
                Assert.Equal(name, r.Instance?.Name);
                Assert.Equal(name, r.Marker);
                Assert.Equal(thread, r.Thread);
            });
        }
    }

    /// <summary>
    /// LongRunning on the default scheduler gives the delegate a thread of its own. The delegate
    /// never awaits, so its host is created, stepped and disposed on that one thread, whose id is
    /// returned for comparison.
    /// </summary>
    private static Task<(string Name, int Thread, Resume[] Resumes)> Drive(string name) => Task.Factory.StartNew(
        () =>
        {
            using var host = new HeadlessHost(new HeadlessOptions { Name = name, RealTime = true });
            var probes = host.Run(() => new[] { "delay", "thread pool", "yield" }.Select(kind =>
            {
                var probe = new GameObject(kind).AddComponent<AwaitProbe>();
                probe.Awaited = kind;
                return probe;
            }).ToArray());
            Assert.True(host.RunUntil(() => probes.All(p => p.Resumed is not null), 10f));
            return (name, Environment.CurrentManagedThreadId, probes.Select(p => p.Resumed!).ToArray());
        },
        CancellationToken.None,
        TaskCreationOptions.LongRunning,
        TaskScheduler.Default);

    /// <summary>
    /// Instance and Marker may be null, so a resume outside any loop is recorded and fails an
    /// assertion instead of throwing inside the probe.
    /// </summary>
    private sealed record Resume(GameInstance? Instance, int Thread, long Frame, string? Marker);

    private sealed class AwaitProbe : Component
    {
        public string Awaited { get; set; } = "";

        public long StartedFrame { get; private set; }

        public Resume? Resumed { get; private set; }

        /// <summary>
        /// Marker and StartedFrame are written before the first await, so they belong to the
        /// starting frame. Resumed is set last, as the tests take it for the sign that the probe is
        /// done.
        /// </summary>
        protected override async void Start()
        {
            Marker.Value = Game.Name;
            StartedFrame = Time.FrameCount;
            switch (Awaited)
            {
                case "delay":
                    await Task.Delay(20);
                    break;
                case "thread pool":
                    await Task.Run(() => Thread.Sleep(5));
                    break;
                default:
                    await Task.Yield();
                    break;
            }
            Resumed = new Resume(GameInstance.Current, Environment.CurrentManagedThreadId, Time.FrameCount, Marker.ValueOrNull);
        }
    }
}
