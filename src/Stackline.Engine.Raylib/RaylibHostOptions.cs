namespace Stackline.Engine.RaylibHost;

public sealed class RaylibHostOptions
{
    public int Width { get; init; } = 720;

    public int Height { get; init; } = 1280;

    public string Title { get; init; } = "Stackline";

    /// <summary>The TTF to draw text with; the built-in font when missing.</summary>
    public string? FontPath { get; init; }

    /// <summary>Save the window as a PNG after <see cref="ScreenshotFrames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 30;

    /// <summary>When set, <see cref="ScreenshotFrames"/> counts only the frames from the first one in which this holds.</summary>
    public Func<bool>? ScreenshotWhen { get; init; }

    /// <summary>When set, F9 saves the window as the next "shot-NN.png" in this folder (tools drive a window and take pictures).</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Frames per second the loop waits for; 0 runs unthrottled (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Ask the driver to wait for the display's refresh on each swap (off in benchmarks).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Log a line for every slow frame, not only the summary every few seconds (debugging runs).</summary>
    public bool LogEachSlowFrame { get; init; }

    /// <summary>Shrink the window (keeping its shape) when it would not fit on the monitor, e.g. portrait on a laptop.</summary>
    public bool FitToMonitor { get; init; }
}
