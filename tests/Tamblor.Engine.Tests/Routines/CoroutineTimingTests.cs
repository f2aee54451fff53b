/*
 * Measures how many frames pass between a coroutine's yield and its resumption, for the different
 * things a coroutine may yield. Each frame lasts a quarter of a second, so waits in seconds turn
 * into exact frame counts. The private components record the frame number before and after one
 * yield, and the tests compare the two once the host has stepped far enough. Other tests start
 * local iterator functions on an idle owner and watch captured variables. A test sets up its
 * component first and steps afterwards, because the hooks read that setup when frames run.
 */
using System.Collections;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Routines;

public sealed class CoroutineTimingTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameStep = 0.25f });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last column is the expected frame difference. Half a game second at scale 1 takes 0.5 /
    /// 0.25 = 2 frames; at scale 0.5 a frame adds only 0.125 game seconds, so it takes 4. Realtime
    /// waits stay at 2 frames even when the scale is 0, and an end-of-frame wait resumes in the
    /// frame that began it.
    /// </summary>
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("nested", 1f, 2)]
    [InlineData("endOfFrame", 1f, 0)]
    [InlineData("seconds", 1f, 2)]
    [InlineData("seconds", 0.5f, 4)]
    [InlineData("realtime", 0.5f, 2)]
    [InlineData("realtime", 0f, 2)]
    public void A_wait_started_in_Start_resumes_after_the_expected_frames(string wait, float timeScale, int frames)
    {
        host.Game.Time.TimeScale = timeScale;
        var probe = host.Add<StartsInStart>(host.Create("Probe"));
        // Set after the component is added but before the first step; Start runs during that step
        // and its coroutine yields whatever is here by then.
        probe.Wait = wait switch
        {
            "null" => null,
            "nested" => TwoFrames(),
            "endOfFrame" => WaitForEndOfFrame.Instance,
            "seconds" => new WaitForSeconds(0.5f),
            _ => new WaitForSecondsRealtime(0.5f),
        };

        host.StepFrames(10);

        Assert.Equal(frames, probe.ResumedFrame - probe.StartedFrame);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("outside a frame")]
    public void Yielding_null_waits_exactly_one_frame_wherever_the_coroutine_starts(string where)
    {
        var probe = host.Add<StartsWhere>(host.Create("Probe"));
        probe.Where = where;
        if (where == "outside a frame")
        {
            // No hook matches this value of Where, so the coroutine has to be started by hand,
            // before the first frame.
            host.Run(probe.Begin);
        }

        host.StepFrames(4);

        Assert.Equal(1, probe.ResumedFrame - probe.StartedFrame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitUntil_and_WaitWhile_resume_in_the_first_frame_the_condition_allows(bool until)
    {
        var flag = false;
        var resumed = false;
        var owner = host.Add<Idle>(host.Create("Owner"));
        host.Run(() => owner.StartCoroutine(Waiting()));

        host.StepFrames(3);
        Assert.False(resumed);

        // Both variants are released by this one change: WaitUntil wants the flag true, WaitWhile
        // wants its negation false. The single step that follows allows no extra frame of delay.
        flag = true;
        host.Step();
        Assert.True(resumed);

        IEnumerator Waiting()
        {
            yield return until ? new WaitUntil(() => flag) : new WaitWhile(() => !flag);
            resumed = true;
        }
    }

    [Fact]
    public void Yielding_a_coroutine_waits_until_it_ends()
    {
        var owner = host.Add<Idle>(host.Create("Owner"));
        Coroutine? inner = null;
        long innerEnded = 0;
        long outerResumed = 0;
        host.Run(() => owner.StartCoroutine(Outer()));

        host.StepFrames(8);

        Assert.True(inner!.IsDone);
        // Resuming in the frame where the inner routine ends or in the next one is accepted. An
        // outer routine that never resumed would leave 0 here, below the inner routine's end, and
        // fail.
        Assert.InRange(outerResumed, innerEnded, innerEnded + 1);

        IEnumerator Outer()
        {
            inner = owner.StartCoroutine(Inner());
            yield return inner;
            outerResumed = owner.Time.FrameCount;
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(1f);
            innerEnded = owner.Time.FrameCount;
        }
    }

    [Fact]
    public void Cached_wait_is_reusable_and_counts_from_each_yield()
    {
        var owner = host.Add<Idle>(host.Create("Owner"));
        var ticks = new List<long>();
        host.Run(() => owner.StartCoroutine(Loop()));

        host.StepFrames(8);

        // Each wait takes two frames. If the shared wait object kept the deadline of its first
        // yield, the later entries would come sooner than two frames apart.
        Assert.Equal([2, 4, 6, 8], ticks);

        IEnumerator Loop()
        {
            var halfSecond = new WaitForSeconds(0.5f);
            while (true)
            {
                yield return halfSecond;
                ticks.Add(owner.Time.FrameCount);
            }
        }
    }

    /// <summary>
    /// Yielded as a nested routine: the outer one resumes once both nulls are used up, with no
    /// further frame for the return.
    /// </summary>
    private static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    private sealed class StartsInStart : Component
    {
        public object? Wait { get; set; }

        public long StartedFrame { get; private set; }

        /// <summary>
        /// Starts at -1 so that a coroutine that never resumes gives a negative difference, which
        /// no expected count matches.
        /// </summary>
        public long ResumedFrame { get; private set; } = -1;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            StartedFrame = Time.FrameCount;
            yield return Wait;
            ResumedFrame = Time.FrameCount;
        }
    }

    private sealed class StartsWhere : Component
    {
        private bool begun;

        public string Where { get; set; } = "";

        public long StartedFrame { get; private set; }

        public long ResumedFrame { get; private set; } = -1;

        public void Begin()
        {
            // Update and LateUpdate come round every frame; without this guard later frames would
            // start more coroutines and overwrite the recorded frame numbers.
            if (!begun)
            {
                begun = true;
                StartCoroutine(Run());
            }
        }

        protected override void Start() => BeginIf("Start");

        protected override void Update() => BeginIf("Update");

        protected override void LateUpdate() => BeginIf("LateUpdate");

        private void BeginIf(string hook)
        {
            if (Where == hook)
            {
                Begin();
            }
        }

        private IEnumerator Run()
        {
            StartedFrame = Time.FrameCount;
            yield return null;
            ResumedFrame = Time.FrameCount;
        }
    }
}
