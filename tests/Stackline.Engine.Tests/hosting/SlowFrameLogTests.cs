/*
 * Checks how SlowFrameLog turns frame times into log lines. Each test passes Note a time in
 * seconds, a frame length in milliseconds and a FrameParts split, then compares the lines
 * RecordingLog kept. A stretch still open at the end is written by Flush, so the summary tests
 * call it before their last comparison.
 */
using Stackline.Engine.RaylibHost;
using Stackline.Platform;

namespace Stackline.Engine.Tests.Hosting;

public class SlowFrameLogTests
{
    /// <summary>
    /// The expected texts show the argument order: update, uploads, draw, present. The log prints
    /// the parts largest first, so the two splits come out in different orders.
    /// </summary>
    private static readonly FrameParts Upload = new(2, 30, 5, 3);
    private static readonly FrameParts Draw = new(1, 0, 20, 2);

    // A busy machine wrote a WARN line for every frame over 17 ms: 25,707 lines in 12 minutes.
    [Fact]
    public void Slow_frames_make_one_summary_per_ten_seconds_with_the_count_the_worst_and_where_the_time_went()
    {
        var log = new RecordingLog();
        var frames = new SlowFrameLog(log, eachFrame: false);

        // Twelve minutes at 60 frames per second, every frame slow, one of them much slower.
        for (var i = 0; i < 12 * 60 * 60; i++)
        {
            frames.Note(i / 60.0, i == 100 ? 40 : 23, i == 100 ? Upload : Draw);
        }

        // The last frame is noted just before 720 s, so the 72nd stretch is still open until this
        // call.
        frames.Flush(12 * 60);
        var lines = log.Lines.Select(l => l.Message).ToArray();
        Assert.Equal(72, lines.Length);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.DoesNotContain(lines, l => l.StartsWith("Slow frame:", StringComparison.Ordinal));
        // Frame 100 is the one Upload frame among 600, so draw is 599 * 20 + 5 = 11985, present
        // 599 * 2 + 3 = 1201 and update 599 + 2 = 601.
        Assert.Equal("Slow frames: 600 in 10 s, worst 40 ms (uploads 30, draw 5, present 3, update 2); all of them: draw 11985, present 1201, update 601, uploads 30 ms", lines[0]);
        Assert.StartsWith("Slow frames: 600 in 10 s, worst 23 ms (draw 20, present 2, update 1, uploads 0)", lines[1]);
    }

    [Fact]
    public void Frames_within_the_refresh_write_nothing_and_the_rest_is_written_at_the_end()
    {
        var log = new RecordingLog();
        var frames = new SlowFrameLog(log, eachFrame: false);
        for (var i = 0; i < 600; i++)
        {
            frames.Note(i / 60.0, 16.6, Draw);
        }

        Assert.Empty(log.Lines);
        frames.Note(11, 30, Draw);
        frames.Note(12, 25, Draw);
        Assert.Empty(log.Lines);

        frames.Flush(13);
        // The first flush covers 11 s to 13 s, hence "2 in 2 s"; this second one has nothing left
        // to write and must add no line.
        frames.Flush(14);
        Assert.Equal(["Slow frames: 2 in 2 s, worst 30 ms (draw 20, present 2, update 1, uploads 0); all of them: draw 40, present 4, update 2, uploads 0 ms"], log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void With_the_debug_option_each_slow_frame_also_has_its_line()
    {
        var log = new RecordingLog();
        var frames = new SlowFrameLog(log, eachFrame: true);
        frames.Note(0, 40, Upload);
        frames.Note(0.1, 10, Draw);
        frames.Note(0.2, 23, Draw);

        Assert.Equal(["Slow frame: 40 ms (uploads 30, draw 5, present 3, update 2)", "Slow frame: 23 ms (draw 20, present 2, update 1, uploads 0)"], log.Lines.Select(l => l.Message));
    }
}
