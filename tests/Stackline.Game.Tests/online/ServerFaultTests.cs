using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Online;
using Stackline.Platform.Online;
using Stackline.Server;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using UseCases;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// Two devices against the real room server while it fails: killed and started again on its data mid-move and
/// mid-duel, stalled, one device's connection cut through a relay. Game time passes only on the devices' manual
/// clocks; the tests wait for the events they expect (a delivery, a state), never for wall time. In every case
/// both devices end with one result and one position, and their statistics change the same way.
/// </summary>
public sealed class ServerFaultTests : IAsyncDisposable
{
    /// <summary>How long an expected event may take in wall time before the test says it never came (a failure, never a pass).</summary>
    private static readonly TimeSpan EventLimit = TimeSpan.FromSeconds(90);

    private readonly int _port = LoopbackPorts.Free();
    private readonly string _dataDir = Directory.CreateTempSubdirectory("stackline-faults-").FullName;
    private readonly NetworkWork _network = new();
    private readonly List<RoomsClient> _clients = [];
    private readonly List<CuttableProxy> _relays = [];
    private WebApplication? _server;

    private OnlineDevice _a = null!;
    private OnlineDevice _b = null!;
    private CuttableProxy _relayA = null!;
    private CuttableProxy _relayB = null!;

    private (OnlineDevice A, OnlineDevice B) Both => (_a, _b);

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }

        foreach (var relay in _relays)
        {
            await relay.DisposeAsync();
        }

        await KillAsync();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file the stopped server still holds; the temporary folder is left for the system.
        }
    }

    // The server SIGKILLed mid-match and started again: both devices ended by NoActions, each naming itself winner.
    [Theory]
    [InlineData("move")]
    [InlineData("duel")]
    public async Task The_server_killed_and_started_again_on_its_data_mid_match_leaves_both_in_step(string when)
    {
        await MeetAsync();
        if (when == "duel")
        {
            Assert.True(Both.RunUntil(() => PanelOpen(_a) && PanelOpen(_b)));
            _a.Pick(0);
            Assert.True(Both.RunUntil(() => RoomHasPick(COLOR.BLUE)), "BLUE's pick is in the room");
            await FaultAsync(KillAsync, StartAsync, () => _b.Pick(1), 5);
            WaitFor(() => !_a.View.turnManagerScreen!.IsActiveAndEnabled && !_b.View.turnManagerScreen!.IsActiveAndEnabled
                && _a.State.turn == _b.State.turn, "both close the duel with the same first mover", runClocks: true);
            Assert.Equal(PlayerTurn.PlayerOne, _a.State.turn);
        }
        else
        {
            Duel(_a, _b, 0, 1);
            PlayMoves(_a, _b, moves: 2);
            var (mover, other) = OnTurn();
            var applied = other.Sync.applied;
            await FaultAsync(KillAsync, StartAsync, () => DropAny(mover), 5);
            WaitFor(() => other.Sync.applied == applied + 1, $"{other.Name} receives the move made while the server was down");
        }

        PlaysOnAlike();
    }

    [Fact]
    public async Task A_server_that_stalls_for_twenty_seconds_ends_nothing_and_the_match_goes_on()
    {
        await MeetAsync();
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 1);
        var (mover, other) = OnTurn();
        var applied = other.Sync.applied;
        await FaultAsync(() => Relays(r => r.Stall()), () => Relays(r => r.Restore()), () => DropAny(mover), 20);
        Assert.False(_a.State.winner || _b.State.winner, "a stall of 20 s ends nothing");
        WaitFor(() => other.Sync.applied == applied + 1, $"{other.Name} receives the move once the server answers");
        PlaysOnAlike();
    }

    // One device cut off for longer than the move timer ended the match alone while the other played on.
    [Theory]
    [InlineData(30)]
    [InlineData(90)]
    public async Task One_devices_connection_cut_through_a_relay(int seconds)
    {
        await MeetAsync();
        Duel(_a, _b, 0, 1);
        PlayMoves(_a, _b, moves: 2);
        Assert.True(Both.RunUntil(() => _a.MyTurn), "BLUE to move");
        var applied = _b.Sync.applied;
        _network.Ignored = true;
        _relayB.Cut();
        DropAny(_a);
        WaitFor(() => _b.Sync.StatusLine is { Owner.ActiveInHierarchy: true, Key: Stackline.Game.Online.QLXOnlineTest.ConnectionLostKey }, "B says its connection is lost");
        Pass(seconds);
        Assert.False(_b.State.winner, "the device cut off ends nothing");
        _relayB.Restore();
        if (seconds < MoveTimer.Limit)
        {
            Assert.False(_a.State.winner);
            WaitFor(() => _b.Sync.applied == applied + 1, "B plays the move it missed");
            WaitFor(() => !_b.Sync.StatusLine!.Owner.ActiveInHierarchy, "B's line goes when the room is back");
            _network.Ignored = false;
            PlaysOnAlike();
            return;
        }

        // ORANGE's minute ran out on BLUE's device, which reached the room: the claim holds there, and B, back,
        // plays BLUE's move and then ends by the claim.
        WaitFor(() => _a.State.winner && _b.State.winner, "both end the match", runClocks: true);
        WaitFor(() => _a.View.winnerPanel!.ActiveSelf && _b.View.winnerPanel!.ActiveSelf, "both end screens open", runClocks: true);
        EndsAlike(PlayerTurn.PlayerOne);
        Assert.Contains(_b.Lines, l => l == "ORANGE ran out of time");
    }

    private async Task MeetAsync()
    {
        await StartAsync();
        _relayA = Relay();
        _relayB = Relay();
        _a = Device("a", _relayA);
        _b = Device("b", _relayB);
        MeetInRoom(_a, _b);
    }

    private CuttableProxy Relay()
    {
        var relay = new CuttableProxy(new Uri($"http://127.0.0.1:{_port}/"));
        _relays.Add(relay);
        return relay;
    }

    private OnlineDevice Device(string name, CuttableProxy via) =>
        new(name, engine =>
        {
            // The client keeps trying for as long as a fault lasts; the match decides what a fault means.
            var retry = new RetrySettings
            {
                Attempts = 100_000,
                FirstDelay = TimeSpan.FromMilliseconds(50),
                MaxDelay = TimeSpan.FromMilliseconds(300),
                ReconnectFirstDelay = TimeSpan.FromMilliseconds(50),
                ReconnectMaxDelay = TimeSpan.FromMilliseconds(300),
                RequestTimeout = TimeSpan.FromSeconds(3),
                KeepAlive = TimeSpan.FromSeconds(2),
            };
            var client = new RoomsClient(RoomServerAddress.Parse(via.Address.ToString()), new MemoryCredentialStore(), engine.MainThread, engine.Log, retry);
            _clients.Add(client);
            return _network.Track(client.Services);
        }) { Network = _network };

    /// <summary>The fault begins, <paramref name="during"/> happens, <paramref name="seconds"/> pass on both clocks, the fault ends.</summary>
    private async Task FaultAsync(Func<Task> begin, Func<Task> end, Action during, double seconds)
    {
        _network.Ignored = true;
        await begin();
        during();
        Pass(seconds);
        await end();
        _network.Ignored = false;
    }

    private async Task StartAsync()
    {
        _server = ServerApp.Build(["--urls", $"http://127.0.0.1:{_port}", "--data-dir", _dataDir, "--Logging:LogLevel:Default=Warning",
            "--Rooms:RequestsPerSecond=10000", "--Rooms:RequestBurst=10000"]);
        await _server.StartAsync();
    }

    // As abrupt as an in-process server allows: no grace for open requests; the data folder stays.
    private async Task KillAsync()
    {
        if (_server is not { } server)
        {
            return;
        }

        _server = null;
        using var now = new CancellationTokenSource();
        await now.CancelAsync();
        try
        {
            await server.StopAsync(now.Token);
        }
        catch (OperationCanceledException)
        {
            // Stopped without waiting, as intended.
        }

        await server.DisposeAsync();
    }

    private Task Relays(Action<CuttableProxy> what)
    {
        what(_relayA);
        what(_relayB);
        return Task.CompletedTask;
    }

    private (OnlineDevice Mover, OnlineDevice Other) OnTurn()
    {
        Assert.True(Both.RunUntil(() => _a.MyTurn || _b.MyTurn), "one of the devices gets the hand");
        return _a.MyTurn ? (_a, _b) : (_b, _a);
    }

    private static void DropAny(OnlineDevice mover)
    {
        var move = AutoPlayer.ChooseMove(mover.View.controller!, MatchServices.For(mover.Host.Engine));
        mover.Drop(move.handIndex, move.posX + (3 * move.posY));
    }

    private bool RoomHasPick(COLOR of)
    {
        var room = new ServerPeek(_a).Room(_a.Sync.MatchCode);
        return room.Choice(of) != PlayerChoice.None;
    }

    /// <summary>Game time passes on both clocks: frames of 1/60 s, the network's answers handed over as they come.</summary>
    private void Pass(double seconds)
    {
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            _a.Host.RunFrames(1);
            _b.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Waits for an event: frames of no game time (answers handed over, no clock moved), or of 1/60 s with
    /// <paramref name="runClocks"/> where the event needs game time to pass.
    /// </summary>
    private void WaitFor(Func<bool> condition, string what, bool runClocks = false)
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > EventLimit)
            {
                Assert.Fail($"{what}: never happened. a: {string.Join(" | ", _a.Lines.TakeLast(6))}; b: {string.Join(" | ", _b.Lines.TakeLast(6))}");
            }

            var dt = runClocks ? 1 / 60f : 0f;
            _a.Host.RunFrame(dt);
            _b.Host.RunFrame(dt);
            if (!runClocks)
            {
                Thread.Sleep(1);
            }
        }
    }

    private void PlaysOnAlike()
    {
        WaitFor(() => _network.Settled, "the network's work is answered");
        Assert.True(Both.RunUntil(() => _a.State.turn == _b.State.turn && (_a.MyTurn || _b.MyTurn)), "the turn passes on both");
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        PlayMoves(_a, _b);
        Assert.True(Both.RunUntil(() => _a.View.winnerPanel!.ActiveSelf && _b.View.winnerPanel!.ActiveSelf, 10), "both end screens open");
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        Assert.Equal(Over(_a), Over(_b));
        var blueWon = _a.State.winnerPlayer == PlayerTurn.PlayerOne;
        Assert.Equal(((blueWon ? 1 : 0, 1), (blueWon ? 0 : 1, 1)), (Stats(_a), Stats(_b)));
    }

    private void EndsAlike(PlayerTurn winner)
    {
        Assert.Equal((winner, winner), (_a.State.winnerPlayer, _b.State.winnerPlayer));
        Assert.Equal(_a.Fingerprint(), _b.Fingerprint());
        Assert.Equal(Over(_a), Over(_b));
        var blueWon = winner == PlayerTurn.PlayerOne;
        Assert.Equal(((blueWon ? 1 : 0, 1), (blueWon ? 0 : 1, 1)), (Stats(_a), Stats(_b)));
    }

    private static string Over(OnlineDevice d) => d.Lines.Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal));

    private static (int Wins, int Matches) Stats(OnlineDevice d) => (d.Store.GetInt("OnlineWins"), d.Store.GetInt("OnlineMatches"));

    /// <summary>A read of the room through a device's own client.</summary>
    private sealed class ServerPeek(OnlineDevice via)
    {
        public RoomView Room(string code)
        {
            RoomView? room = null;
            via.Services.Db.Read(new DocumentPath(RoomFields.Collection, code), r =>
                room = r.Snapshot is { Exists: true } s ? new RoomView(s) : new RoomView(new Fields()));
            var wall = Stopwatch.StartNew();
            while (room == null && wall.Elapsed < EventLimit)
            {
                via.Host.RunFrame(0);
                Thread.Sleep(1);
            }

            return room ?? throw new TimeoutException("the room could not be read");
        }
    }
}
