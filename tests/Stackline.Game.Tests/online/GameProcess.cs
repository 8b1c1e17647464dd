using System.Collections.Concurrent;
using System.Diagnostics;

namespace Stackline.Game.Tests.Online;

/// <summary>One game process and the lines it logged so far.</summary>
public sealed class GameProcess
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly Process _process;

    public GameProcess(Process process)
    {
        _process = process;
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public IEnumerable<string> Lines => _lines;

    public string? Find(string text) => _lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The line that made <paramref name="count"/> lines match; fails with the last lines after <paramref name="limit"/>.</summary>
    public async Task<string> WaitFor(Func<string, bool> match, TimeSpan limit, int count = 1)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var found = _lines.Where(match).Skip(count - 1).FirstOrDefault();
            if (found != null)
            {
                return found;
            }

            Assert.False(_process.HasExited, "the game ended early:\n" + Tail());
            await Task.Delay(100);
        }

        Assert.Fail($"not seen within {limit.TotalSeconds:F0} s:\n" + Tail());
        return string.Empty;
    }

    public void Kill()
    {
        // SIGKILL: nothing of the game's own closing runs.
        _process.Kill();
        _process.WaitForExit(10_000);
    }

    public void Stop() => StopProcess(_process);

    private void Take(string? line)
    {
        if (line != null)
        {
            _lines.Enqueue(line);
        }
    }

    private string Tail() => string.Join('\n', _lines.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)).TakeLast(25));

    /// <summary>The game as built beside the tests.</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Stackline.dll");

    /// <summary>How the game (or the game serving rooms) is started, its output read by the test.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string defaultDataDir)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["STACKLINE_DATA_DIR"] = defaultDataDir;
        start.Environment.Remove("STACKLINE_ONLINE_SERVER");
        return start;
    }

    public static void StopProcess(Process? process)
    {
        if (process == null)
        {
            return;
        }

        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }
}

/// <summary>The game processes of one test and the room server it runs, in a temporary folder that goes with them.</summary>
public sealed class ProcessRun(string prefix) : IDisposable
{
    private readonly List<GameProcess> _games = [];

    public string Root { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

    public Process? Server { get; set; }

    public GameProcess Start(IEnumerable<string> args) => Start(GameProcess.StartInfo(args, Path.Combine(Root, "default")));

    /// <summary>A game started as <paramref name="start"/> says (its own environment), stopped with the run.</summary>
    public GameProcess Start(ProcessStartInfo start)
    {
        var game = new GameProcess(Process.Start(start)!);
        _games.Add(game);
        return game;
    }

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Stop();
        }

        GameProcess.StopProcess(Server);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file the stopped server still held; the temporary folder is left for the system.
        }
    }
}
