/*
 * Runs the built game as a separate process on its demo scene and judges the pictures it saves.
 * The test takes three screenshots at different frame counts, then checks their size, that the
 * first is not blank, and that neighbouring pictures differ. Both pixel helpers look at a sparse
 * grid, so their counts are of samples and not of all pixels.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Stackline.Game.Tests.Shell;

public class WindowTests
{
    [WindowFact]
    public async Task TheDemoSceneDrawsAndKeepsMovingBetweenFrames()
    {
        var folder = Directory.CreateTempSubdirectory("stackline-window-");
        try
        {
            var first = await Screenshot(folder.FullName, frames: 20);
            var second = await Screenshot(folder.FullName, frames: 27);

            // The square goes back and forth, so two runs whose frame times stretch differently can catch it on the
            // same spot; a third picture cannot land there too.
            var third = await Screenshot(folder.FullName, frames: 34);

            Assert.Equal((720, 1280), (first.Width, first.Height));
            var colours = DistinctColours(first);
            // Counted on every fourth pixel each way: 180 × 320 = 57,600 samples of a 720 × 1280
            // frame.
            Assert.True(colours > 8, $"the demo frame looks blank ({colours} colours)");
            // One differing pair is enough, so a single chance meeting of the square with its
            // earlier spot does not fail the test.
            Assert.True(
                DifferingPixels(first, second) > 500 || DifferingPixels(second, third) > 500,
                "three frames of the moving square are identical");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static async Task<SKBitmap> Screenshot(string folder, int frames)
    {
        var file = Path.Combine(folder, $"frame{frames}.png");
        var game = Path.Combine(AppContext.BaseDirectory, "Stackline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Its own data folder: the player's real one stays untouched, and a game open on it does not lock the test out.
        foreach (var a in new[] { game, "--demo", "--window", "720x1280", "--screenshot", file, "--frames", frames.ToString(), "--data-dir", Path.Combine(folder, "data") })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Reading starts before the wait so that a full error pipe cannot stall the game; the text
        // is used only in the failure message.
        var stderr = process.StandardError.ReadToEndAsync();
        // A game that has not ended after 60 seconds fails the test with a TimeoutException.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(process.ExitCode == 0, $"the game failed ({process.ExitCode}): {await stderr}");
        return SKBitmap.Decode(file) ?? throw new InvalidDataException($"no PNG at {file}");
    }

    private static int DistinctColours(SKBitmap b)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < b.Height; y += 4)
        {
            for (var x = 0; x < b.Width; x += 4)
            {
                seen.Add((uint)b.GetPixel(x, y));
            }
        }

        return seen.Count;
    }

    /// <summary>
    /// Walks the grid by the size of the first picture, so the second must be at least as large.
    /// </summary>
    private static int DifferingPixels(SKBitmap a, SKBitmap b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
