using System.Diagnostics;
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Benchmarks.Frame;

/// <summary>
/// The engine's own frame cost: a scene of 1,000 elements with 200 of them on endless tweens, stepped and drawn into a
/// renderer that only counts commands (the graphics driver's rasterising and buffer swap are not in it).
/// Prints the median and 99th-percentile frame time and the collections and bytes allocated once running.
/// </summary>
public static class EngineBenchmark
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        var host = new HeadlessHost(1080, 1920);
        host.Renderer.KeepDraws = false;
        var animated = new List<RectTransform>();
        host.Register("Bench", scene => Build(scene, animated));
        host.Open("Bench");

        var runner = new TweenRunner();
        host.Engine.AddFrameSystem(runner);
        for (var i = 0; i < animated.Count; i++)
        {
            var rect = animated[i];
            var home = rect.LocalPosition;
            runner.To(() => rect.LocalPosition, v => rect.LocalPosition = v, home + new Vector3(10, 0, 0), 0.5f + (i * 0.005f))
                .SetEase(Ease.OutExpo)
                .SetLoops(-1, LoopType.Yoyo);
        }

        host.RunFrames(300);

        var times = new double[frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            clock.Restart();
            host.Engine.Frame(1.0 / 60.0);
            host.Renderer.Clear(Color.Black);
            host.Engine.Draw(host.Renderer);
            times[i] = clock.Elapsed.TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        Console.WriteLine($"engine frame: {host.Engine.ComponentCount} components, {runner.Count} running tweens, {host.Renderer.Commands} draw commands per frame, {frames} frames");
        Console.WriteLine($"  median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        Console.WriteLine($"  collections gen0/1/2 during run: {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}, bytes allocated: {allocated}");
        return 0;
    }

    private static void Build(Scene scene, List<RectTransform> animated)
    {
        var canvas = scene.CreateCanvas("Canvas");
        var count = 0;
        for (var panel = 0; panel < 20; panel++)
        {
            var p = canvas.CreateObject($"Panel{panel}", new Vector2(((panel % 4) * 250) - 375, ((panel / 4) * 350) - 700), new Vector2(240, 340));
            p.AddComponent<CanvasGroup>();
            count++;
            for (var i = 0; i < 49 && count < 1000; i++)
            {
                var position = new Vector2(((i % 7) * 32) - 96, ((i / 7) * 45) - 135);
                if (i % 5 == 0)
                {
                    p.CreateText($"T{i}", $"{panel}:{i}", position, new Vector2(30, 40), 20);
                }
                else
                {
                    var image = p.CreateImage($"I{i}", position, new Vector2(30, 40), Color.FromRgb(0x3366AA));
                    if (animated.Count < 200 && i % 2 == 1)
                    {
                        animated.Add(image.Rect);
                    }
                }

                count++;
            }
        }
    }
}
