/*
 * Runs a real room server in this process and takes it down, or lets its tokens expire, while room
 * clients write and watch. A test first calls StartAsync, then WatchedRoomAsync signs in a writer
 * and a watcher through DeviceAsync, and the watcher's snapshots are compared with the writes.
 * Each write sends the whole actions list, one entry longer than before, so list lengths of 0, 1,
 * 2 and so on expose a snapshot that was lost, repeated or out of order.
 */
using Microsoft.AspNetCore.Builder;
using Stackline.Online.Tests.Support;
using Stackline.Platform.Online;
using Stackline.Server;
using Stackline.TestSupport;

namespace Stackline.Online.Tests.Client;

/// <summary>The server going away and coming back (a restart, an expiring token): the clients carry on by themselves.</summary>
public sealed class ServerRestartTests : IAsyncDisposable
{
    private const string Rooms = "RoomIDs";

    /// <summary>
    /// Shared by every start within one test and deleted only at disposal, so a restarted server
    /// finds the data the stopped one left.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "stackline-restart-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Picked once, because clients keep the address they were built with and the restarted server
    /// must be found there.
    /// </summary>
    private readonly int _port = LoopbackPorts.Free();
    private readonly LineLog _log = new();
    private readonly List<(RoomsClient Client, ThreadDispatcher Main)> _clients = [];
    private WebApplication? _server;

    /// <summary>
    /// Clients end before their dispatchers and before the server, and the folder goes last, once
    /// the server no longer uses it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var (client, main) in _clients)
        {
            await client.DisposeAsync();
            main.Dispose();
        }

        await StopAsync();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Writes_made_while_the_server_restarts_land_in_order_and_the_watch_resumes()
    {
        await StartAsync();
        var (writer, id, watch) = await WatchedRoomAsync();

        await StopAsync();
        var moves = new List<string>();
        var writes = new List<Task<WriteResult>>();
        for (var i = 0; i < 5; i++)
        {
            moves.Add($"B1_{i}");
            // The task is kept, not awaited, since nothing can answer until the restart. ToList
            // gives each pending write its own list, which later additions to moves cannot change.
            writes.Add(writer.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList() }));
        }

        await Task.Delay(500);
        await StartAsync();

        Assert.All(await Task.WhenAll(writes), r => Assert.True(r.Succeeded, r.Reason));
        // Six is the snapshot of the new room plus one for each of five writes. The second read,
        // after a pause, would show a repeated seventh.
        var seen = await watch.WaitForAsync(6);
        seen = await watch.SettleAsync();
        Assert.Equal(Enumerable.Range(0, 6), seen.Select(s => s.GetTexts("actions")!.Count));
    }

    [Fact]
    public async Task A_watch_outlives_its_token_without_losing_or_repeating_a_change()
    {
        // Tokens of six seconds: the server closes the watch socket as each one expires. The writes below take at
        // least seven, so the watch's first token runs out during them; a fresh token has six seconds to be used.
        await StartAsync(("Rooms:TokenLifetimeMinutes", "0.1"));
        var (writer, id, watch) = await WatchedRoomAsync();

        var moves = new List<string>();
        for (var i = 0; i < 14; i++)
        {
            moves.Add($"O2_{i % 9}");
            Assert.True((await writer.WriteAsync(Rooms, id, new Fields { ["actions"] = moves.ToList() })).Succeeded);
            await Task.Delay(500);
        }

        var seen = await watch.WaitForAsync(15);
        seen = await watch.SettleAsync();
        Assert.Equal(Enumerable.Range(0, 15), seen.Select(s => s.GetTexts("actions")!.Count));
        // Index 1 is the watcher, the second device WatchedRoomAsync signs in. Without a second
        // connection the test would pass without any token expiring.
        Assert.True(_clients[1].Client.WatchConnections >= 2, $"{_clients[1].Client.WatchConnections} connections: the token never ran out");
    }

    /// <summary>A writer's new room, and another device's watch of it that has had its first snapshot.</summary>
    private async Task<(Device Writer, string Id, WatchRecorder Watch)> WatchedRoomAsync()
    {
        var writer = await DeviceAsync();
        var watcher = await DeviceAsync();
        var id = RoomIds.New();
        Assert.True((await writer.WriteAsync(Rooms, id, new Fields { ["creator"] = writer.Uid, ["Players"] = new[] { writer.Uid }, ["actions"] = Array.Empty<string>() })).Succeeded);
        var watch = watcher.Watch(Rooms, id);
        // The empty list must be recorded before further writes, or the lengths might not start at
        // 0.
        await watch.WaitForAsync(1);
        return (writer, id, watch);
    }

    private async Task StartAsync(params (string Key, string Value)[] settings)
    {
        var args = new List<string>
        {
            "--urls", $"http://127.0.0.1:{_port}", "--data-dir", _dataDir, "--Logging:LogLevel:Default=Warning",
            "--Rooms:RequestsPerSecond=10000", "--Rooms:RequestBurst=10000",
        };
        args.AddRange(settings.Select(s => $"--{s.Key}={s.Value}"));
        _server = ServerApp.Build([.. args]);
        await _server.StartAsync();
    }

    private async Task StopAsync()
    {
        if (_server != null)
        {
            await _server.StopAsync();
            await _server.DisposeAsync();
            _server = null;
        }
    }

    private async Task<Device> DeviceAsync()
    {
        var main = new ThreadDispatcher();
        var client = new RoomsClient(RoomServerAddress.Parse($"http://127.0.0.1:{_port}"), new MemoryCredentialStore(), main, _log,
            ServerBackend.FastRetry with { Attempts = 30 });
        // Registered before signing in, so a failed sign-in still gets its client and thread
        // disposed.
        _clients.Add((client, main));
        return await Await.SignInAsync(client, main);
    }
}
