using System.Collections.Concurrent;
using System.Diagnostics;
using Stackline.Platform;

namespace Stackline.Game.Tests.Shell;

/// <summary>The game's own process: its exit codes, its one-line refusals and how it ends on a signal.</summary>
public sealed class GameProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("stackline-process-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // A bad option ended in a stack trace (exit 134) with the final save skipped, or the game ran for ever.
    [Theory]
    [InlineData("--screenshot|")]
    [InlineData("--frames|5")]
    [InlineData("--screenshot|x.png|--screenshot-after|end")]
    [InlineData("--data-dir|")]
    [InlineData("--screenshot|{dll}/shot.png|--mode|cpu")]
    public async Task A_bad_option_is_one_line_and_exit_code_2(string args)
    {
        var game = GameDll;
        var (code, lines) = await RunToEnd(args.Replace("{dll}", game, StringComparison.Ordinal).Split('|'));
        Assert.Equal(2, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("Stackline: --", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        using var first = DataFolderLock.TryAcquire(_data, out _);
        Assert.NotNull(first);
        var (code, lines) = await RunToEnd(["--data-dir", _data, "--demo"]);
        Assert.Equal(1, code);
        Assert.Contains("another Stackline is already running on the data folder", Assert.Single(lines), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_data, FileKeyValueStore.FileName)), "the second game wrote nothing");
    }

    // A terminal's Ctrl+C or a session's SIGTERM killed the game outright, and the settings were not saved.
    [WindowFact]
    public Task SIGTERM_ends_the_game_as_closing_the_window_does() => A_signal_ends_the_game_as_closing_the_window_does("TERM");

    [InterruptibleWindowFact]
    public Task SIGINT_ends_the_game_as_closing_the_window_does() => A_signal_ends_the_game_as_closing_the_window_does("INT");

    private async Task A_signal_ends_the_game_as_closing_the_window_does(string signal)
    {
        var lines = new ConcurrentQueue<string>();
        var drawn = new TaskCompletionSource();
        using var game = Start(["--data-dir", _data, "--language", "es", "--window", "360x640"]);
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lines.Enqueue(line);
                if (line.Contains("First frame drawn", StringComparison.Ordinal))
                {
                    drawn.TrySetResult();
                }
            }
        };
        game.BeginErrorReadLine();
        await drawn.Task.WaitAsync(TimeSpan.FromSeconds(60));

        using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }

        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(lines, l => l.Contains($"SIG{signal} received: closing", StringComparison.Ordinal));

        // --language is stored only by the final save.
        Assert.Equal(1, new FileKeyValueStore(_data, new Engine.RecordingLog()).GetInt("language"));
    }

    // The whole game in its real window: a seeded computer match played by the autoplayer reaches its end screen,
    // the picture is taken there, and the result is in the statistics. Seed 23 ends in about 24 s of play.
    [WindowFact]
    public async Task A_seeded_match_in_the_real_window_plays_to_its_end_screen()
    {
        var shot = Path.Combine(_data, "end.png");
        var (code, lines) = await RunToEnd(
            ["--mode", "cpu", "--autoplay", "--seed", "23", "--window", "360x640", "--data-dir", _data, "--screenshot", shot, "--frames", "5", "--screenshot-after", "end"],
            TimeSpan.FromSeconds(150));

        Assert.True(code == 0, string.Join("\n", lines));
        Assert.Contains(lines, l => l.Contains("Screenshot saved", StringComparison.Ordinal));
        using var picture = SkiaSharp.SKBitmap.Decode(shot);
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        var store = new FileKeyValueStore(_data, new Engine.RecordingLog());
        Assert.Equal(1, store.GetInt("TotalEasyMatches"));
        Assert.Contains(lines, l => l.Contains("Winner", StringComparison.Ordinal));

        // The finished match is on the replay shelf in the same data folder.
        var kept = Assert.Single(new Stackline.Match.ReplayShelf(new FileTextSlot(_data, Stackline.Match.ReplayShelf.FileName, new Engine.RecordingLog()), new Engine.RecordingLog()).Entries);
        Assert.Equal(Stackline.Match.MatchMode.Computer, kept.Mode);
    }

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Stackline.dll");

    private static Process Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }

    private static async Task<(int Code, string[] ErrorLines)> RunToEnd(IEnumerable<string> args, TimeSpan? limit = null)
    {
        using var game = Start(args);
        var errors = game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync().WaitAsync(limit ?? TimeSpan.FromSeconds(60));
        var text = await errors;
        return (game.ExitCode, text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
