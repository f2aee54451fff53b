/*
 * Drives an `Animator` on a box in a headless host and checks poses, clip events and state ends.
 * The constructor registers a one-shot "Pop" and a looping "Spin", both 0.5 s long, and logs clip
 * events and ends to one shared list, so tests can check their order too. Tests change the
 * animator through `host.Run` and then advance time. xUnit builds a new instance for each test, so
 * the list starts empty.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.UI;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];
    private readonly GameObject dice;
    private readonly Animator animator;

    public AnimatorTests()
    {
        dice = host.Box("Dice", new Vector2(540, 960), new Vector2(100, 100));
        animator = host.Add<Animator>(dice, a =>
        {
            a.AddState("Pop", new AnimationClip(0.5f)
                .AddScaleKey(0f, 1f)
                .AddScaleKey(0.5f, 2f)
                .AddEvent(0.25f, "Half"));
            a.AddState("Spin", new AnimationClip(0.5f, loop: true)
                .AddRotationKey(0f, 0f)
                .AddRotationKey(0.5f, 360f)
                .AddEvent(0f, "Turn"));
            a.OnEvent += name => events.Add(name);
            a.OnStateEnd += name => events.Add("end:" + name);
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_state_that_does_not_loop_holds_its_last_pose_and_ends_once()
    {
        host.Run(() => animator.Play("Pop"));
        host.Advance(0.3f);
        // Scale runs from 1 to 2 over 0.5 s, so 0.3 s gives about 1.6; the range leaves room for
        // frame steps.
        Assert.InRange(dice.LocalScale.X, 1.55f, 1.65f);
        Assert.Equal(["Half"], events);

        host.Advance(1f);
        Assert.Equal(new Vector3(2f), dice.LocalScale);
        Assert.Equal(["Half", "end:Pop"], events);
        Assert.False(animator.IsPlaying);
        Assert.Equal("Pop", animator.CurrentState);
    }

    [Fact]
    public void A_looping_default_state_repeats_its_events_every_loop_and_never_ends()
    {
        host.Run(() => animator.DefaultState = "Spin");
        host.Step();
        host.Advance(1.6f);

        // The event sits at time 0 of a 0.5 s loop, so 1.6 s raises it at 0, 0.5, 1.0 and 1.5 s.
        Assert.Equal(["Turn", "Turn", "Turn", "Turn"], events);
        Assert.True(animator.IsPlaying);
        Assert.Equal("Spin", animator.CurrentState);
        Assert.InRange(dice.Rotation, 0f, 360f);
    }

    /// <summary>
    /// The clip ends once speed times seconds passes 0.5: 1 x 0.4 falls short, 2 x 0.3 gets there,
    /// and speed 0 makes no progress.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.4f, false)]
    [InlineData(2f, 0.3f, true)]
    [InlineData(0f, 5f, false)]
    public void Speed_scales_playback(float speed, float seconds, bool ended)
    {
        host.Run(() =>
        {
            animator.Speed = speed;
            animator.Play("Pop");
        });
        host.Advance(seconds);

        Assert.Equal(ended, events.Contains("end:Pop"));
    }

    [Fact]
    public void An_end_handler_can_chain_the_next_state_which_samples_from_its_start()
    {
        var samples = new List<float>();
        host.Run(() =>
        {
            animator.AddState("Fade", new AnimationClip(0.2f).AddAlphaKey(0f, 1f).AddAlphaKey(0.2f, 0f).SetSampler((_, t) => samples.Add(t)));
            // Subscribed after the logging handler, so "end:Pop" is in the list before Fade
            // starts.
            animator.OnStateEnd += name =>
            {
                if (name == "Pop")
                {
                    animator.Play("Fade");
                }
            };
            animator.Play("Pop");
        });
        host.Advance(1f);

        Assert.Equal(["Half", "end:Pop", "end:Fade"], events);
        Assert.Equal(0f, dice.Alpha);
        Assert.Equal(0f, samples[0]);
        // The sampler gets time as a fraction of the clip: 1 marks the end of a 0.2 s clip.
        Assert.Equal(1f, samples[^1]);
        Assert.Equal(samples.Order(), samples);
    }
}
