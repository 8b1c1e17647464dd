using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Stackline.Server;

namespace Stackline.ServiceClient.Tests;

/// <summary>
/// The real server with the game service, in this process on a free loopback port, on SQLite in a temporary folder,
/// logging into memory (so a test can read all of it). Its key derivation is made cheap and its attempt limits high.
/// </summary>
public sealed class RealServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dataDir;
    private bool _stopped;

    private RealServer(WebApplication app, string dataDir, ServerLog log)
    {
        _app = app;
        _dataDir = dataDir;
        Log = log;
        Origin = ServerApp.ListeningAddress(app).ToString().TrimEnd('/');
    }

    public string Origin { get; }

    public ServerLog Log { get; }

    public static async Task<RealServer> StartAsync()
    {
        var dataDir = Directory.CreateTempSubdirectory("stackline-svc-server-").FullName;
        var log = new ServerLog();
        string[] args =
        [
            "--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
            "--GameService:PasswordIterations=1000", "--GameService:MatchPasswordIterations=100",
            "--GameService:AttemptsPerAccount=100000", "--GameService:AttemptsPerAddress=100000",
        ];
        var app = ServerApp.Build(args, builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(log);
        });
        await app.StartAsync();
        return new RealServer(app, dataDir, log);
    }

    /// <summary>Stops the server: afterwards nothing answers at <see cref="Origin"/>.</summary>
    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await _app.StopAsync(limit.Token);
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by the stopping server; the system cleans temporary folders.
        }
    }

    /// <summary>Every line the server logs, in memory.</summary>
    public sealed class ServerLog : ILoggerProvider, ILogger
    {
        private readonly ConcurrentQueue<string> _lines = new();

        public string Text => string.Join('\n', _lines);

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Enqueue(formatter(state, exception) + (exception == null ? string.Empty : " " + exception));

        public void Dispose()
        {
        }
    }
}
