/*
 * Measures an engine frame, a hit test and a draw-list build against one headless host that Setup
 * creates and Cleanup disposes. Setup runs BuildScreen inside the host, steps past the opening
 * frames and throws if the animation counts are off. BuildScreen hands cells to StartTween and
 * Pulse, whose endless loops keep the load steady from frame to frame. Frame advances the shared
 * host with each call, while the other two benchmarks query it without stepping it.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;

namespace Tamblor.Benchmarks;

/// <summary>
/// One steady-state headless frame of a busy screen: 2,000 active objects (images and texts, some updating),
/// 500 endless ping-pong tweens and 100 looping coroutines; the draw-list build and a hit test for the same tree.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int ObjectCount = 2000;
    private const int TweenCount = 500;
    private const int CoroutineCount = 100;
    private const int CellsPerPanel = 49;

    private static readonly Ease[] Eases = [Ease.InOutSine, Ease.OutQuad, Ease.InOutCubic, Ease.OutBack, Ease.OutBounce, Ease.OutElastic, Ease.SmootherStep];

    private readonly DrawList drawList = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { Name = "bench", Seed = 1 });
        host.Run(BuildScreen);
        host.StepFrames(120);
        host.Game.BuildDrawList(drawList);
        // Tweens and coroutines loop forever, so both counts must still be exact after 120 frames;
        // otherwise the benchmarks would time a different load.
        if (host.Game.RunningTweens != TweenCount || host.Game.RunningCoroutines != CoroutineCount)
        {
            throw new InvalidOperationException($"Expected {TweenCount} tweens and {CoroutineCount} coroutines, found {host.Game.RunningTweens} and {host.Game.RunningCoroutines}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    /// <summary>What every tap, press and wheel step costs: finding the topmost target under the pointer.</summary>
    [Benchmark]
    public GameObject? HitTest() => host.Game.Input.HitTest(new Vector2(540, 1700));

    [Benchmark]
    public int DrawListBuild()
    {
        host.Game.BuildDrawList(drawList);
        // Returning the count gives BenchmarkDotNet a result to consume, so the work can't be
        // optimised away.
        return drawList.Count;
    }

    private void BuildScreen()
    {
        var canvas = new GameObject("Canvas") { LocalPosition = new Vector2(540, 960), Size = new Vector2(1080, 1920) };
        canvas.AddComponent<Image>().Color = new Color(20, 24, 40);
        var made = 1;
        var tweens = 0;
        var coroutines = 0;
        // The canvas is the first object and a full panel adds 50 (itself and 49 cells), so 39
        // panels reach 1,951 and the fortieth stops at 48 cells.
        for (var p = 0; made < ObjectCount; p++)
        {
            var panel = new GameObject($"Panel {p}", canvas) { LocalPosition = new Vector2(0, -900 + p * 45), Size = new Vector2(1000, 40) };
            var background = panel.AddComponent<Image>();
            background.Shape = ShapeKind.RoundedRectangle;
            made++;
            for (var c = 0; c < CellsPerPanel && made < ObjectCount; c++, made++)
            {
                var cell = new GameObject($"Cell {c}", panel) { LocalPosition = new Vector2(-480 + c * 20, 0), Size = new Vector2(18, 18) };
                if (c % 2 == 0)
                {
                    var image = cell.AddComponent<Image>();
                    image.Shape = (ShapeKind)(c % 5);
                    image.Color = new Color((byte)(c * 5), 120, (byte)(255 - c * 5));
                }
                else
                {
                    var text = cell.AddComponent<Text>();
                    text.Content = $"{p}:{c}";
                    text.FontSize = 12f;
                }
                if (c % 10 == 0)
                {
                    var spinner = cell.AddComponent<Spinner>();
                    // Five cells per panel get a spinner, so panels 0 to 19 use up the 100
                    // coroutines; later spinners only rotate.
                    if (coroutines < CoroutineCount)
                    {
                        spinner.StartCoroutine(Pulse(spinner, 0.05f + coroutines % 7 * 0.03f));
                        coroutines++;
                    }
                }
                // Seventeen cells per full panel qualify, so the last tween starts in panel 29 (29
                // * 17 = 493, plus 7).
                if (tweens < TweenCount && c % 3 == 0)
                {
                    StartTween(cell, tweens++);
                }
            }
        }
    }

    private static void StartTween(GameObject cell, int index)
    {
        // Index 10 gives 0.5 s, a rotation and OutBack. The cycles of 9, 4 and 7 share no factor,
        // so a combination returns only after 252 tweens.
        var seconds = 0.4f + index % 9 * 0.1f;
        var tween = (index % 4) switch
        {
            0 => cell.TweenScale(1.3f, seconds),
            1 => cell.TweenAlpha(0.4f, seconds),
            2 => cell.TweenRotation(30f, seconds),
            _ => cell.TweenLocalPosition(cell.LocalPosition + new Vector2(0, 8), seconds),
        };
        tween.SetEase(Eases[index % Eases.Length]).SetLoops(-1, LoopType.PingPong);
    }

    private static IEnumerator Pulse(Spinner spinner, float seconds)
    {
        // Yielding the same wait object on each pass spares the loop an allocation that the memory
        // figures would show.
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            yield return wait;
            spinner.Pulses++;
            yield return null;
        }
    }

    private sealed class Spinner : Component
    {
        public int Pulses { get; set; }

        protected override void Update() => GameObject.Rotation += 90f * Time.DeltaTime;
    }
}
