using Microsoft.AspNetCore.Builder;
using Stackline.Server;

namespace Stackline.Game.Tests.DebugConsole;

/// <summary>
/// The real server (with its game service) in this process on a free loopback port, on SQLite in a temporary folder,
/// with a cheap key derivation and no attempt limits. <see cref="StopAsync"/> takes it away in the middle of a test,
/// so the screens meet a service that no longer answers.
/// </summary>
public sealed class ConsoleServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dataDir;
    private bool _stopped;

    private ConsoleServer(WebApplication app, string dataDir)
    {
        _app = app;
        _dataDir = dataDir;
        Origin = ServerApp.ListeningAddress(app).GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The server's HTTP origin, "http://127.0.0.1:port".</summary>
    public string Origin { get; }

    public static async Task<ConsoleServer> StartAsync(params (string Key, string Value)[] settings)
    {
        var dataDir = Directory.CreateTempSubdirectory("stackline-console-").FullName;
        (string Key, string Value)[] test =
        [
            ("GameService:PasswordIterations", "1000"),
            ("GameService:MatchPasswordIterations", "100"),
            ("GameService:AttemptsPerAccount", "100000"),
            ("GameService:AttemptsPerAddress", "100000"),
            ("Logging:LogLevel:Default", "Warning"),
        ];
        string[] args = ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, .. test.Concat(settings).Select(s => $"--{s.Key}={s.Value}")];
        var app = ServerApp.Build(args);
        await app.StartAsync();
        return new ConsoleServer(app, dataDir);
    }

    public async Task StopAsync()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        await _app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by the stopped server; the temporary folder is left for the system.
        }
    }
}
