using System.Diagnostics;
using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Benchmarks.Frame;

/// <summary>
/// The engine's own frame cost: a scene of 1,000 elements with 200 of them on endless tweens, stepped and drawn into a
/// renderer that only counts commands (the graphics driver's rasterising and buffer swap are not in it).
/// Prints the median and 99th-percentile frame time and the collections and bytes allocated once running.
/// <c>window</c> draws the same scene into a real window.
/// </summary>
public static class EngineBenchmark
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        var host = new HeadlessHost(1080, 1920);
        host.Renderer.KeepDraws = false;
        var animated = new List<RectTransform>();
        host.Register(BenchScene.Name, scene => BenchScene.Build(scene, animated));
        host.Open(BenchScene.Name);

        var runner = new TweenRunner();
        host.Engine.AddFrameSystem(runner);
        BenchScene.Animate(runner, animated);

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
        var (median, p99, max) = BenchScene.Spread(times);
        Console.WriteLine($"engine frame: {host.Engine.ComponentCount} components, {runner.Count} running tweens, {host.Renderer.Commands} draw commands per frame, {frames} frames");
        Console.WriteLine($"  median {median:F3} ms, p99 {p99:F3} ms, max {max:F3} ms");
        Console.WriteLine($"  collections gen0/1/2 during run: {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}, bytes allocated: {allocated}");
        return 0;
    }
}
