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

    private static readonly TimeSpan Step = TimeSpan.FromSeconds(120);

    // Both games' move timer: the restart takes whatever the machine's load makes it, and a timeout claimed
    // meanwhile would end the match by the clock instead of playing it on. Whether the restarted game was back in
    // time is the game's own judgement: a late one is refused ("ran out"), never "rejoined".
    private const string MoveSeconds = "900";

    private readonly ProcessRun _run = new("rejoin-process-");

    public void Dispose() => _run.Dispose();

    [WindowFact]
    public async Task A_game_killed_mid_match_and_started_again_rejoins_and_both_log_the_same_match_over_line()
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var embedded = new EmbeddedRoomServer(address, Path.Combine(_run.Root, "server"), new ServerLaunch("dotnet", [GameDll, ServerLaunch.ServeArgument]), new RecordingLog())
        {
            IdleMinutes = 2,
        };
        Assert.Equal(EmbeddedServerState.Started, await embedded.EnsureRunningAsync());
        _run.Server = embedded.StartedProcess;

        string[] Args(string dataDir, string seed, params string[] step) =>
            ["--window", "360x640", "--data-dir", Path.Combine(_run.Root, dataDir), "--online-server", address.ToString(), "--seed", seed, "--move-seconds", MoveSeconds, "--autoplay", .. step];

        var creatorArgs = Args("a", CreatorSeed, "--online", "create");
        var creator = _run.Start(creatorArgs);
        var code = MatchCode().Match(await creator.WaitFor(l => MatchCode().IsMatch(l), Step)).Groups[1].Value;
        var joiner = _run.Start(Args("b", JoinerSeed, "--online", "join", code));

        // The creator goes right after its second move reached the joiner: in the joiner's turn.
        await joiner.WaitFor(l => l.Contains("Making move: ", StringComparison.Ordinal), Step, count: 2);
        Assert.Null(creator.Find("Match over: "));
        creator.Kill();

        var back = _run.Start(creatorArgs);
        var rejoined = await back.WaitFor(l => l.Contains($"Online match in room {code} rejoined: ", StringComparison.Ordinal), Step);
        Assert.Matches(" s left$", rejoined);
        Assert.Null(back.Find("match to launch is: "));

        var overThere = await joiner.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), TimeSpan.FromSeconds(300));
        var overHere = await back.WaitFor(l => l.Contains("Match over: ", StringComparison.Ordinal), Step);
        Assert.Matches("Match over: winner (BLUE|ORANGE), condition (Board|NoCardsLeft|NoActions), state [0-9a-f]{64}, position [0-9a-f]{64}$", overHere);
        Assert.Equal(Over(overThere), Over(overHere));
        Assert.DoesNotContain("NoActions", overHere, StringComparison.Ordinal);
        Assert.Null(joiner.Find("No duel pick"));
    }

    private static string Over(string line) => line[line.IndexOf("Match over: ", StringComparison.Ordinal)..];

    private static string GameDll => GameProcess.Dll;

    [GeneratedRegex("Match Code: ([A-Z]{4})")]
    private static partial Regex MatchCode();
}
