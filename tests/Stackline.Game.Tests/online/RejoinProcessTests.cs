using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Stackline.Engine;
using Stackline.Game.Tests.Shell;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// Two real game processes play one online match through the embedded room server on loopback, each on its own data
/// folder; one is killed (SIGKILL) mid-match and started again, with the same command line, on its data folder.
/// </summary>
public sealed partial class RejoinProcessTests : IDisposable
{
    // Fixed random sources: the room code and the duel picks are the same each run (4 moves in when the creator is killed; about 40 s in all).
    private const string CreatorSeed = "3";
    private const string JoinerSeed = "4";

    private static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("rejoin-process-").FullName;
    private readonly List<Game> _games = [];
    private Process? _server;

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Stop();
        }

        StopProcess(_server);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A file the stopped server still held; the temporary folder is left for the system.
        }
    }

    [WindowFact]
    public async Task A_game_killed_mid_match_and_started_again_rejoins_and_both_log_the_same_match_over_line()
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var embedded = new EmbeddedRoomServer(address, Path.Combine(_root, "server"), new ServerLaunch("dotnet", [GameDll, ServerLaunch.ServeArgument]), new RecordingLog())
        {
            IdleMinutes = 2,
        };
        Assert.Equal(EmbeddedServerState.Started, await embedded.EnsureRunningAsync());
        _server = embedded.StartedProcess;

        string[] Args(string dataDir, string seed, params string[] step) =>
            ["--window", "360x640", "--data-dir", Path.Combine(_root, dataDir), "--online-server", address.ToString(), "--seed", seed, "--autoplay", .. step];

        var creatorArgs = Args("a", CreatorSeed, "--online", "create");
        var creator = Start(creatorArgs);
        var code = MatchCode().Match(await creator.WaitFor(l => MatchCode().IsMatch(l), Step)).Groups[1].Value;
        var joiner = Start(Args("b", JoinerSeed, "--online", "join", code));

        // The creator goes right after its second move reached the joiner: in the joiner's turn.
        await joiner.WaitFor(l => l.Contains("Making move: ", StringComparison.Ordinal), Step, count: 2);
        Assert.Null(creator.Find("Match over: "));
        creator.Kill();
        var killedAt = Stopwatch.StartNew();

        var back = Start(creatorArgs);
        var rejoined = await back.WaitFor(l => l.Contains($"Online match in room {code} rejoined: ", StringComparison.Ordinal), Step);
        Assert.True(killedAt.Elapsed < TimeSpan.FromSeconds(45), $"back within the move timer ({killedAt.Elapsed.TotalSeconds:F0} s): {rejoined}");
        Assert.Null(back.Find("match to launch is: "));

        var overThere = await joiner.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), TimeSpan.FromSeconds(150));
        var overHere = await back.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), Step);
        Assert.Matches("Match over: winner (BLUE|ORANGE), condition (Board|NoCardsLeft|NoActions), state [0-9a-f]{64}, position [0-9a-f]{64}$", overHere);
        Assert.Equal(Over(overThere), Over(overHere));
        Assert.DoesNotContain("NoActions", overHere, StringComparison.Ordinal);
        Assert.Null(joiner.Find("No duel pick"));
    }

    private static string Over(string line) => line[line.IndexOf("Match over: ", StringComparison.Ordinal)..];

    private Game Start(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Nothing of the run lands in the user's own data folder.
        start.Environment["STACKLINE_DATA_DIR"] = Path.Combine(_root, "default");
        var game = new Game(Process.Start(start)!);
        _games.Add(game);
        return game;
    }

    private static void StopProcess(Process? process)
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

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Stackline.dll");

    [GeneratedRegex("Match Code: ([A-Z]{4})")]
    private static partial Regex MatchCode();

    /// <summary>One game process and the lines it logged so far.</summary>
    private sealed class Game
    {
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly Process _process;

        public Game(Process process)
        {
            _process = process;
            process.ErrorDataReceived += (_, e) => Take(e.Data);
            process.OutputDataReceived += (_, e) => Take(e.Data);
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
        }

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
    }
}
