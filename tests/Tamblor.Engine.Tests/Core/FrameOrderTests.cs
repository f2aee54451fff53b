/*
 * Fixes the order in which one frame runs its phases. The test queues one piece of work for each
 * phase, steps the host once and compares the words left in HookJournal with the expected order.
 */
using System.Collections;
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_frame_runs_its_phases_in_loop_order()
    {
        host.Game.Scenes.Register("Next", _ => HookJournal.Write("scene"));
        host.Run(() =>
        {
            // The probe needs a size, since the tap queued below must land on it for the "input"
            // word to be written.
            var obj = new GameObject("Probe") { Size = new Vector2(100, 100) };
            var probe = obj.AddComponent<PhaseProbe>();
            SynchronizationContext.Current!.Post(_ => HookJournal.Write("posted"), null);
            host.Game.Input.QueueTap(Vector2.Zero);
            probe.Invoke(() => HookJournal.Write("invoke"), 0f);
            probe.StartCoroutine(NextFrameThenEndOfFrame());
            // Ten seconds outlast the single step, so the tween is still running and writes its
            // word once.
            Tween.Value(obj, 0f, 1f, 10f, _ => HookJournal.Write("tween"));
            host.Game.Scenes.LoadScene("Next");
        });

        host.Step();

        Assert.Equal(
            ["posted", "input", "Start", "Update", "invoke", "coroutine", "tween", "LateUpdate", "endOfFrame", "scene"],
            host.TakeJournal());
    }

    /// <summary>
    /// The first yield moves "coroutine" out of the StartCoroutine call and into the stepped frame.
    /// The second holds "endOfFrame" back until after LateUpdate of that same frame.
    /// </summary>
    private static IEnumerator NextFrameThenEndOfFrame()
    {
        yield return null;
        HookJournal.Write("coroutine");
        yield return WaitForEndOfFrame.Instance;
        HookJournal.Write("endOfFrame");
    }

    private sealed class PhaseProbe : Component, IPointerTarget, IPointerClickHandler
    {
        public bool BlocksPointer => true;

        public void OnPointerClick(Vector2 canvasPoint) => HookJournal.Write("input");

        protected override void Start() => HookJournal.Write("Start");

        protected override void Update() => HookJournal.Write("Update");

        protected override void LateUpdate() => HookJournal.Write("LateUpdate");
    }
}
