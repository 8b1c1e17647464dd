using Microsoft.AspNetCore.Builder;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.Server;
using Stackline.TestSupport;

namespace Stackline.Online.Tests.Support;

/// <summary>
/// The real room server in this process on a free loopback port, SQLite in a temporary folder, and devices that
/// are real room clients (each with its own credentials and main thread), signed in before the test uses them.
/// </summary>
public sealed class ServerBackend : IRoomBackend
{
    private readonly WebApplication _app;
    private readonly List<(RoomsClient Client, ThreadDispatcher Main)> _devices = [];

    private ServerBackend(WebApplication app, string dataDir)
    {
        _app = app;
        DataDir = dataDir;
        Address = ServerApp.ListeningAddress(app);
    }

    public Uri Address { get; }

    public string DataDir { get; }

    public LineLog Log { get; } = new();

    /// <summary>Quick retries, so tests that cut connections stay short.</summary>
    public static RetrySettings FastRetry { get; } = new()
    {
        FirstDelay = TimeSpan.FromMilliseconds(50),
        MaxDelay = TimeSpan.FromMilliseconds(400),
        ReconnectFirstDelay = TimeSpan.FromMilliseconds(50),
        ReconnectMaxDelay = TimeSpan.FromMilliseconds(400),
        RequestTimeout = TimeSpan.FromSeconds(10),
    };

    public static async Task<ServerBackend> StartAsync(params (string Key, string Value)[] settings)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "stackline-rooms-" + Guid.NewGuid().ToString("N"));
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:LogLevel:Default=Warning",
            "--Rooms:RequestsPerSecond=10000", "--Rooms:RequestBurst=10000",
        };
        args.AddRange(settings.Select(s => $"--{s.Key}={s.Value}"));
        var app = ServerApp.Build([.. args]);
        await app.StartAsync();
        return new ServerBackend(app, dataDir);
    }

    /// <summary>A client of this server (or of <paramref name="via"/>, a relay before it), not yet signed in.</summary>
    public RoomsClient NewClient(ICredentialStore credentials, ThreadDispatcher main, Uri? via = null, HttpMessageHandler? handler = null)
    {
        var client = new RoomsClient(RoomServerAddress.Parse((via ?? Address).ToString()), credentials, main, Log, FastRetry, handler);
        _devices.Add((client, main));
        return client;
    }

    public async Task<Device> NewDeviceAsync() => await SignedInAsync(NewClient(new MemoryCredentialStore(), new ThreadDispatcher($"device {_devices.Count + 1}")));

    public async Task<Device> SignedInAsync(RoomsClient client)
    {
        return await Await.SignInAsync(client, _devices.Single(d => d.Client == client).Main);
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var (client, main) in _devices)
        {
            await client.DisposeAsync();
            main.Dispose();
        }

        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // SQLite may still hold a file for a moment; the temp folder is cleaned up by the system.
        }
    }
}

/// <summary>A thread-safe log that keeps its lines, to check what was (and what was never) logged.</summary>
public sealed class LineLog : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add($"{level}: {message}");
        }
    }
}
