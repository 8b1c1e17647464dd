using System.Diagnostics;
using System.Text.RegularExpressions;
using Stackline.Game.Tests.Shell;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// Two real game processes play one online match through two room server instances on one PostgreSQL database,
/// one game on each (so every move crosses instances), and PostgreSQL restarts mid-match.
/// (tools/online/postgres-restart.sh does the same by hand.)
/// </summary>
public sealed partial class PostgresRestartProcessTests : IDisposable
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(120);

    private readonly ProcessRun _run = new("postgres-restart-");
    private readonly List<GameProcess> _instances = [];
    private PrivatePostgres? _database;

    public void Dispose()
    {
        foreach (var instance in _instances)
        {
            instance.Stop();
        }

        _database?.Dispose();
        _run.Dispose();
    }

    [PostgresWindowFact]
    public async Task A_PostgreSQL_restart_mid_match_under_two_instances_sees_the_match_end_equal_and_no_game_starts_a_server()
    {
        _database = await PrivatePostgres.StartAsync(Path.Combine(_run.Root, "pg"));
        // One after the other: the first creates the tables.
        var (a, instanceA) = await StartInstanceAsync("instance-a");
        var (b, instanceB) = await StartInstanceAsync("instance-b");

        var creator = StartGame("a", a, "3", "--online", "create");
        var code = MatchCode().Match(await creator.WaitFor(l => MatchCode().IsMatch(l), Step)).Groups[1].Value;
        var joiner = StartGame("b", b, "4", "--online", "join", code);
        await joiner.WaitFor(l => l.Contains("Making move: ", StringComparison.Ordinal), Step, count: 2);
        Assert.Null(joiner.Find("Match over: "));

        await _database.RestartAsync();
        // Each instance's listener held a connection the restart cut: both saw the database go and come back.
        await instanceA.WaitFor(l => l.Contains("Database answers again", StringComparison.Ordinal), Step);
        await instanceB.WaitFor(l => l.Contains("Database answers again", StringComparison.Ordinal), Step);

        var overThere = await joiner.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), TimeSpan.FromSeconds(300));
        var overHere = await creator.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), Step);
        Assert.Contains(", position ", overHere, StringComparison.Ordinal);
        Assert.Equal(Over(overThere), Over(overHere));
        Assert.Null(creator.Find("Room server started"));
        Assert.Null(joiner.Find("Room server started"));
        // During the restart a write may answer 503 (the game sends it again), never 500.
        Assert.DoesNotContain(instanceA.Lines, l => ServerError().IsMatch(l));
        Assert.DoesNotContain(instanceB.Lines, l => ServerError().IsMatch(l));
    }

    private static string Over(string line) => line[line.IndexOf("Match over: ", StringComparison.Ordinal)..];

    /// <summary>A game with its own data folder, HOME and XDG_DATA_HOME, given one instance's address.</summary>
    private GameProcess StartGame(string name, RoomServerAddress server, string seed, params string[] step)
    {
        var home = Path.Combine(_run.Root, name + "-home");
        var start = GameProcess.StartInfo(
            ["--window", "360x640", "--data-dir", Path.Combine(_run.Root, name), "--online-server", server.ToString(), "--seed", seed, "--autoplay", .. step],
            Path.Combine(_run.Root, "default"));
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share");
        return _run.Start(start);
    }

    /// <summary>The standalone server on a free loopback port with the private database; returns once it answers.</summary>
    private async Task<(RoomServerAddress Address, GameProcess Process)> StartInstanceAsync(string name)
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Stackline.Server.dll"), "--urls", address.ToString(), "--data-dir", Path.Combine(_run.Root, name),
                     "--postgres", _database!.ConnectionString, "--Server:PostgresPoolSize=4",
                 })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        var instance = new GameProcess(process);
        _instances.Add(instance);
        var since = Stopwatch.StartNew();
        while (!await RoomServerProbe.AnswersAsync(address))
        {
            Assert.False(process.HasExited, $"the instance {name} stopped at once");
            Assert.True(since.Elapsed < TimeSpan.FromSeconds(120), $"the instance {name} never answered");
            await Task.Delay(100);
        }

        return (address, instance);
    }

    [GeneratedRegex(@"RequestLogMiddleware: \S+ \S+ 500 ")]
    private static partial Regex ServerError();

    [GeneratedRegex("Match Code: ([A-Z]{4})")]
    private static partial Regex MatchCode();
}
