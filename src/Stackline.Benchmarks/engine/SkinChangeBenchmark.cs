using Stackline.Engine;
using Stackline.Engine.RaylibHost;
using Stackline.Game;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Platform;

namespace Stackline.Benchmarks.Frame;

/// <summary>
/// Skin changes in a real window (run it under a display, e.g. <c>xvfb-run</c>): the match screen against the computer
/// at 720 x 1280, unthrottled, then, past the duel, the pause panel's skin change three times, as the player makes it. Prints the
/// slowest frames of a stretch without changes (the machine's own noise), the slowest frame after each change and
/// how long its pictures took to appear, and what is on the GPU at the end. With <c>--at-once</c> each change is
/// shown in the frame it is made, loading its pictures there, for comparison.
/// </summary>
public static class SkinChangeBenchmark
{
    private const int FramesPerStretch = 120;
    private const int WarmUpFrames = 600;

    public static int Run(string[] args)
    {
        var atOnce = args.Contains("--at-once");
        var log = new TextWriterLog(TextWriter.Null);
        var options = WindowBenchmark.Unthrottled("Stackline skin benchmark");
        using var host = new RaylibHost(options, log);
        CompositionRoot.Compose(
            host.Engine,
            new DeviceSetup { Store = new MemoryKeyValueStore(), Log = log, Random = new SystemRandomSource(4), Match = new MatchStart(Cpu: true, Difficulty: 0) },
            out _);
        if (atOnce)
        {
            host.Engine.Services.Set<ITextureStaging>(new AtOnce());
        }

        host.Engine.Scenes.LoadScene(GameScreenScene.Name);
        host.RunTimed(2, 1.0 / 60.0);
        var view = host.Engine.Scenes.FindObjectOfType<View>() ?? throw new InvalidOperationException("no match screen");

        // Past the duel and the first hand: what they first show mid-match (card backs, the thinking icon) is
        // loaded by the frame that shows it, a stall that has nothing to do with skins.
        host.RunTimed(WarmUpFrames, 1.0 / 60.0);

        Console.WriteLine($"skin changes: {options.Width}x{options.Height} window, {(atOnce ? "shown at once" : "shown once on the GPU")}, {FramesPerStretch} frames a stretch");
        Console.WriteLine($"  no change:  slowest frames {Slowest(host.RunTimed(FramesPerStretch, 1.0 / 60.0))}");
        for (var change = 1; change <= 3; change++)
        {
            var skin = (view.atlasSave + 1) % view.atlasList.Count;
            var shownAt = -1;
            var frame = 0;
            host.Engine.MainThread.Post(() => view.Parts.Skins.ChangeSkin(skin, () => shownAt = frame));
            var splits = new List<FrameSplit>();
            for (; frame < FramesPerStretch; frame++)
            {
                splits.AddRange(host.RunTimed(1, 1.0 / 60.0));
            }

            var wait = shownAt < 0 ? "not shown" : $"shown in frame {shownAt} ({splits.Take(shownAt + 1).Sum(s => s.TotalMs):F0} ms)";
            Console.WriteLine($"  change {change}: slowest frames {Slowest(splits)}; {wait}");
        }

        var gpu = host.GpuTextures;
        Console.WriteLine($"  textures on the GPU at the end: {gpu.Count}, {gpu.Bytes / (1024.0 * 1024.0):F1} MB");
        return 0;
    }

    private static string Slowest(IEnumerable<FrameSplit> splits) =>
        string.Join(" ", splits.Select(s => s.TotalMs).OrderDescending().Take(3).Select(ms => $"{ms:F0}")) + " ms";

    // The headless host's behaviour: nothing waited for.
    private sealed class AtOnce : ITextureStaging
    {
        public void Prepare(IReadOnlyList<TextureSwap> swaps, Action ready) => ready();
    }
}
