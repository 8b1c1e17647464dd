using System.Diagnostics;
using Stackline.Engine;
using Stackline.Engine.RaylibHost;
using Stackline.Engine.Tweening;
using Stackline.Platform;

namespace Stackline.Benchmarks.Frame;

/// <summary>
/// The engine benchmark's scene drawn into a real Raylib window (run it under a display, e.g. <c>xvfb-run</c>),
/// unthrottled and without vsync. Each frame is split into the engine's update, the draw commands handed to Raylib,
/// and the end of the frame (the driver's rasterising and the buffer swap), with median, p99 and maximum of each.
/// </summary>
public static class WindowBenchmark
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2_000;
        var log = TextWriterLog.Console();
        var options = Unthrottled("Stackline benchmark");
        using var host = new RaylibHost(options, log);
        var animated = new List<RectTransform>();
        host.Engine.Scenes.Register(BenchScene.Name, scene => BenchScene.Build(scene, animated));
        host.Engine.Scenes.LoadScene(BenchScene.Name);
        var runner = new TweenRunner();
        host.Engine.AddFrameSystem(runner);
        BenchScene.Animate(runner, animated);

        host.RunTimed(1, 1.0 / 60.0);
        var firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        host.RunTimed(300, 1.0 / 60.0);

        var gen0 = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var splits = host.RunTimed(frames, 1.0 / 60.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var collections = GC.CollectionCount(0) - gen0;

        Console.WriteLine($"window frame: {options.Width}x{options.Height} window, {host.Engine.ComponentCount} components, {runner.Count} running tweens, {frames} frames");
        Print("engine update", splits.Select(s => s.UpdateMs));
        Print("draw submission", splits.Select(s => s.SubmitMs));
        Print("engine total", splits.Select(s => s.UpdateMs + s.SubmitMs));
        Print("driver + swap", splits.Select(s => s.PresentMs));
        Print("whole frame", splits.Select(s => s.TotalMs));
        Console.WriteLine($"  gen0 collections during run: {collections}, bytes allocated: {allocated}");
        Console.WriteLine($"  process start to first drawn frame: {firstFrame:F0} ms");
        return 0;
    }

    /// <summary>A 720 x 1280 window with the game's font that draws as fast as it can: no frame rate target, no vsync.</summary>
    internal static RaylibHostOptions Unthrottled(string title) => new()
    {
        Width = 720,
        Height = 1280,
        Title = title,
        FontPath = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf"),
        TargetFps = 0,
        VSync = false,
    };

    private static void Print(string part, IEnumerable<double> times)
    {
        var (median, p99, max) = BenchScene.Spread(times.ToArray());
        Console.WriteLine($"  {part,-16} median {median:F3} ms, p99 {p99:F3} ms, max {max:F3} ms");
    }
}
