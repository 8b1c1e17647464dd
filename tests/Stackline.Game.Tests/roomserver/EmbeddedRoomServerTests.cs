using System.Diagnostics;
using Stackline.Platform;
using Stackline.Platform.Credentials;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Game.Tests.RoomServer;

/// <summary>
/// The embedded default end to end: the game executable started as its own room server by the first of two
/// clients (two data folders, no server running), serving on after that client has gone, stopping when idle.
/// </summary>
public sealed class EmbeddedRoomServerTests : IDisposable
{
    /// <summary>
    /// The Guid gives each run its own folder, so neither credentials nor server files carry over.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "stackline-embedded-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> _started = [];

    public void Dispose()
    {
        // Processes are ended before the folder is deleted, because the server keeps its files
        // under it.
        foreach (var p in _started.Where(p => !p.HasExited))
        {
            p.Kill();
        }

        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public async Task The_first_client_starts_one_server_which_serves_the_second_after_the_first_left_and_stops_when_idle()
    {
        var address = RoomServerAddress.Parse($"http://127.0.0.1:{LoopbackPorts.Free()}");
        var serverDir = Path.Combine(_root, "rooms-server");
        var launch = new ServerLaunch("dotnet", [Path.Combine(AppContext.BaseDirectory, "Stackline.dll"), ServerLaunch.ServeArgument]);
        var log = new Engine.RecordingLog();
        // 15 s idle: with 3 s a loaded machine let the server stop between its start and the first client, or between
        // the two clients, and a second server started.
        EmbeddedRoomServer Window() => new(address, serverDir, launch, log) { IdleMinutes = 0.25 };

        // Two windows opening at once start one server between them.
        var windows = new[] { Window(), Window() };
        var states = await Task.WhenAll(windows.Select(w => w.EnsureRunningAsync()));
        Assert.Equal([EmbeddedServerState.AlreadyRunning, EmbeddedServerState.Started], states.Order());
        var server = windows.Select(w => w.StartedProcess).Single(p => p != null)!;
        _started.Add(server);
        Assert.NotEqual(SessionOf(Environment.ProcessId), SessionOf(server.Id));

        var code = "QWXZ";
        string firstUser;
        await using (var first = Client(address, "one", Window(), log))
        {
            firstUser = await SignInAsync(first);
            var written = await Await<WriteResult>(done => first.Db.Write(new DocumentPath("RoomIDs", code),
                new DocumentWrite(new Fields { ["creator"] = firstUser, ["Players"] = new[] { firstUser }, ["hasStarted"] = false }, WriteMode.Merge), done));
            Assert.True(written.Succeeded, written.Reason);
        }

        await using (var second = Client(address, "two", Window(), log))
        {
            var secondUser = await SignInAsync(second);
            Assert.NotEqual(firstUser, secondUser);
            var read = await Await<ReadResult>(done => second.Db.Read(new DocumentPath("RoomIDs", code), done));
            Assert.True(read.Succeeded && read.Snapshot!.Exists, read.Error);
            Assert.Equal([firstUser], read.Snapshot.GetTexts("Players"));
            Assert.False(server.HasExited);
        }

        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Equal(0, server.ExitCode);
        Assert.Contains("No connection for", File.ReadAllText(Path.Combine(serverDir, EmbeddedRoomServer.LogFileName)), StringComparison.Ordinal);
        Assert.Single(log.Lines, l => l.Message.Contains("Room server started on", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each folder name means a separate credential store, which is why the two clients sign in as
    /// different users.
    /// </summary>
    private RoomsClient Client(RoomServerAddress address, string folder, EmbeddedRoomServer embedded, ILog log) =>
        new(address, new ProtectedCredentialStore(Path.Combine(_root, folder), log), new ThreadDispatcher(), log,
            prepareServer: () => embedded.EnsureRunningAsync());

    private static async Task<string> SignInAsync(RoomsClient client)
    {
        var result = await Await<SignInResult>(client.Auth.Authenticate);
        Assert.True(result.Succeeded, result.Error);
        return result.UserId;
    }

    private static async Task<T> Await<T>(Action<Action<T>> start)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        start(r => tcs.TrySetResult(r));
        return await tcs.Task.WaitAsync(TimeSpan.FromSeconds(90));
    }

    // Field 6 of /proc/PID/stat: the session a process belongs to (a terminal's Ctrl+C and hang-up reach one session).
    private static string SessionOf(int pid) =>
        OperatingSystem.IsLinux() ? File.ReadAllText($"/proc/{pid}/stat").Split(')')[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[3] : pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
