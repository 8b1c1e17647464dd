/*
 * Starts a room server and two autoplaying games, follows the games only through the lines they
 * print, and checks that both report the same end after the server was killed and restarted. The
 * order matters: the server must answer before the creator starts, and the creator must print its
 * match code before the joiner can be given it. StartServerAsync does both the first start and the
 * restart, and keeps the current server process in the shared run.
 */
using System.Text.RegularExpressions;
using Stackline.Game.Tests.Shell;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// Two real game processes play one online match on a room server given by --online-server; the server is SIGKILLed
/// mid-match and started again on the same port and data. (tools/online/server-killed.sh does the same by hand, and
/// also on the game's own default server.)
/// </summary>
public sealed partial class ServerKilledProcessTests : IDisposable
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(120);

    private readonly ProcessRun _run = new("server-killed-");

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public async Task A_given_server_killed_mid_match_and_started_again_on_its_data_sees_the_match_end_equal_and_no_game_starts_one()
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        await StartServerAsync(address);
        string[] Args(string dataDir, string seed, params string[] step) =>
            ["--window", "360x640", "--data-dir", Path.Combine(_run.Root, dataDir), "--online-server", address.ToString(), "--seed", seed, "--autoplay", .. step];

        var creator = _run.Start(Args("a", "3", "--online", "create"));
        var code = MatchCode().Match(await creator.WaitFor(l => MatchCode().IsMatch(l), Step)).Groups[1].Value;
        var joiner = _run.Start(Args("b", "4", "--online", "join", code));
        // Two moves in the joiner's output show the match is under way; the next check, that no
        // end line came yet, makes the kill fall mid-match.
        await joiner.WaitFor(l => l.Contains("Making move: ", StringComparison.Ordinal), Step, count: 2);
        Assert.Null(joiner.Find("Match over: "));

        _run.Server!.Kill();
        // The port check below would be misled by a dying server still holding the port.
        await _run.Server.WaitForExitAsync();
        var noticed = await Task.WhenAny(
            creator.WaitFor(l => l.Contains($"The server at {address} does not answer; retrying", StringComparison.Ordinal), Step),
            joiner.WaitFor(l => l.Contains($"The server at {address} does not answer; retrying", StringComparison.Ordinal), Step));
        // WhenAny does not throw when the first task to finish failed; awaiting that task does.
        // One game noticing the outage is enough.
        await noticed;
        Assert.False(await RoomServerProbe.PortHeldAsync(address), "no game took the port while the server was down");
        await StartServerAsync(address);

        var overThere = await joiner.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), TimeSpan.FromSeconds(300));
        var overHere = await creator.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), Step);
        Assert.Equal(Over(overThere), Over(overHere));
        Assert.Null(creator.Find("Room server started"));
        Assert.Null(joiner.Find("Room server started"));
    }

    /// <summary>
    /// Drops whatever precedes the marker, so "x Match over: y" gives "Match over: y" and the two
    /// games' lines can be compared. The line must contain the marker.
    /// </summary>
    private static string Over(string line) => line[line.IndexOf("Match over: ", StringComparison.Ordinal)..];

    /// <summary>The game executable serving rooms on the address, its data in the run's server folder (the same each time).</summary>
    private async Task StartServerAsync(RoomServerAddress address)
    {
        GameProcess.StopProcess(_run.Server);
        var start = GameProcess.StartInfo(["--serve-rooms", "--urls", address.ToString(), "--data-dir", Path.Combine(_run.Root, "server")], Path.Combine(_run.Root, "default"));
        // Nothing here reads the server's output, and a redirected pipe left unread could fill and
        // block it.
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        _run.Server = System.Diagnostics.Process.Start(start)!;
        var since = System.Diagnostics.Stopwatch.StartNew();
        while (!await RoomServerProbe.AnswersAsync(address))
        {
            // Checked on each pass, so a server that exits early fails the test without waiting
            // out the 120 seconds.
            Assert.False(_run.Server.HasExited, "the room server stopped at once");
            Assert.True(since.Elapsed < TimeSpan.FromSeconds(120), "the room server never answered");
            await Task.Delay(100);
        }
    }

    [GeneratedRegex("Match Code: ([A-Z]{4})")]
    private static partial Regex MatchCode();
}
