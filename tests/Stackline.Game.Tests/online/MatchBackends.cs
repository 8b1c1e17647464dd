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

    /// <summary>The work the devices have outstanding, when answers take real time (null: they take none).</summary>
    NetworkWork? Network { get; }
}

public sealed class MemoryBackend : IMatchBackend
{
    public MemoryDocumentDatabase Db { get; } = new(new ManualDispatcher());

    public NetworkWork? Network => null;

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
    private readonly bool _slow;

    private ServerBackend(WebApplication app, string dataDir, bool slow)
    {
        _app = app;
        _dataDir = dataDir;
        _slow = slow;
        Address = RoomServerAddress.Parse(ServerApp.ListeningAddress(app).ToString());
    }

    public RoomServerAddress Address { get; }

    public NetworkWork Network { get; } = new();

    /// <summary>Starts the server; with <paramref name="slow"/>, every request of the devices waits 0.1 to 0.4 s before it goes out.</summary>
    public static async Task<ServerBackend> StartAsync(bool slow = false)
    {
        var dataDir = Directory.CreateTempSubdirectory("stackline-online-").FullName;
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:LogLevel:Default=Warning",
            "--Rooms:RequestsPerSecond=10000", "--Rooms:RequestBurst=10000"]);
        await app.StartAsync();
        return new ServerBackend(app, dataDir, slow);
    }

    public Func<GameEngine, OnlineServices> Device(string name) => engine =>
    {
        var client = new RoomsClient(Address, new MemoryCredentialStore(), engine.MainThread, engine.Log, RealServerClients.QuickRetry, _slow ? new DelayingHandler(100, 400) : null);
        _clients.Add(client);
        return Network.Track(client.Services);
    };

    public RoomView Peek(string code, OnlineDevice via) => RealServerClients.Peek(code, via);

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

/// <summary>Holds every request to the room server back for a while, as a loaded machine or a slow link does.</summary>
public sealed class DelayingHandler(int minMilliseconds, int maxMilliseconds) : DelegatingHandler(new SocketsHttpHandler())
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        await Task.Delay(Random.Shared.Next(minMilliseconds, maxMilliseconds), cancellationToken);
        return await base.SendAsync(request, cancellationToken);
    }
}

/// <summary>What the backends on a real server share: their devices' quick retries and a read through a device.</summary>
internal static class RealServerClients
{
    /// <summary>Short retry and reconnection delays, so a device notices a server that came back within a few frames' work.</summary>
    public static RetrySettings QuickRetry => new()
    {
        FirstDelay = TimeSpan.FromMilliseconds(50),
        MaxDelay = TimeSpan.FromMilliseconds(400),
        ReconnectFirstDelay = TimeSpan.FromMilliseconds(50),
        ReconnectMaxDelay = TimeSpan.FromMilliseconds(400),
    };

    /// <summary>The room as the server holds it, read through <paramref name="via"/>'s own client.</summary>
    public static RoomView Peek(string code, OnlineDevice via)
    {
        RoomView? room = null;
        via.Services.Db.Read(new DocumentPath(RoomFields.Collection, code), r =>
            room = r.Snapshot is { Exists: true } s ? new RoomView(s) : new RoomView(new Fields()));
        Assert.True((via, via).RunUntil(() => room != null, 5), "the room can be read");
        return room!;
    }
}
