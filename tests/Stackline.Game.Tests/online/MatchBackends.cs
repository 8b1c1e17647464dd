using Microsoft.AspNetCore.Builder;
using Stackline.Engine;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.Server;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;

namespace Stackline.Game.Tests.Online;

/// <summary>Where two test devices keep their room: the in-memory database, or the real room server.</summary>
public interface IMatchBackend : IAsyncDisposable
{
    /// <summary>The online services of a new device (its own sign-in and database client, on its engine's main thread).</summary>
    Func<GameEngine, OnlineServices> Device(string name);

    /// <summary>The room as stored now, read by <paramref name="via"/> (whose frames deliver the answer).</summary>
    RoomView Peek(string code, OnlineDevice via);

    /// <summary>Whether answers take real time (the devices' frames then leave the network room to answer).</summary>
    bool RealTime { get; }
}

public sealed class MemoryBackend : IMatchBackend
{
    public MemoryDocumentDatabase Db { get; } = new(new ManualDispatcher());

    public bool RealTime => false;

    public Func<GameEngine, OnlineServices> Device(string name) =>
        engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), Db.ForDevice(engine.MainThread));

    public RoomView Peek(string code, OnlineDevice via) => new(Db.Peek(RoomFields.Collection, code));

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>The real room server in this process on a free loopback port, SQLite in a temporary folder; real clients.</summary>
public sealed class ServerBackend : IMatchBackend
{
    private readonly WebApplication _app;
    private readonly string _dataDir;
    private readonly List<RoomsClient> _clients = [];

    private ServerBackend(WebApplication app, string dataDir)
    {
        _app = app;
        _dataDir = dataDir;
        Address = RoomServerAddress.Parse(ServerApp.ListeningAddress(app).ToString());
    }

    public RoomServerAddress Address { get; }

    public bool RealTime => true;

    public static async Task<ServerBackend> StartAsync()
    {
        var dataDir = Directory.CreateTempSubdirectory("stackline-online-").FullName;
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:LogLevel:Default=Warning",
            "--Rooms:RequestsPerSecond=10000", "--Rooms:RequestBurst=10000"]);
        await app.StartAsync();
        return new ServerBackend(app, dataDir);
    }

    public Func<GameEngine, OnlineServices> Device(string name) => engine =>
    {
        var retry = new RetrySettings
        {
            FirstDelay = TimeSpan.FromMilliseconds(50),
            MaxDelay = TimeSpan.FromMilliseconds(400),
            ReconnectFirstDelay = TimeSpan.FromMilliseconds(50),
            ReconnectMaxDelay = TimeSpan.FromMilliseconds(400),
        };
        var client = new RoomsClient(Address, new MemoryCredentialStore(), engine.MainThread, engine.Log, retry);
        _clients.Add(client);
        return client.Services;
    };

    public RoomView Peek(string code, OnlineDevice via)
    {
        RoomView? room = null;
        via.Services.Db.Read(new DocumentPath(RoomFields.Collection, code), r =>
            room = r.Snapshot is { Exists: true } s ? new RoomView(s) : new RoomView(new Fields()));
        Assert.True((via, via).RunUntil(() => room != null, 5), "the room can be read");
        return room!;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }

        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file the stopped server still holds; the temporary folder is left for the system.
        }
    }
}
