using System.Diagnostics;
using System.Text.Json;

namespace Stackline.Platform.Online;

/// <summary>How to run the game's own executable as a room server: the program and the arguments before the server's.</summary>
public sealed record ServerLaunch(string FileName, IReadOnlyList<string> LeadingArguments)
{
    /// <summary>The hidden argument that makes the game executable serve rooms instead of opening a window.</summary>
    public const string ServeArgument = "--serve-rooms";

    /// <summary>This very process's executable (an apphost, or "dotnet" with the entry assembly).</summary>
    public static ServerLaunch OfThisProcess()
    {
        var process = Environment.ProcessPath ?? throw new InvalidOperationException("the game's executable cannot be found");
        var isHost = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        return isHost && !string.IsNullOrEmpty(entry) ? new ServerLaunch(process, [entry, ServeArgument]) : new ServerLaunch(process, [ServeArgument]);
    }
}

public enum EmbeddedServerState
{
    /// <summary>A server holds the port already (another window's, or one left running), answering or not.</summary>
    AlreadyRunning,

    /// <summary>This call started the server.</summary>
    Started,

    /// <summary>None answered and none could be started; the reason is logged.</summary>
    Unavailable,
}

/// <summary>
/// The game's embedded room server on this machine. When nothing listens on the loopback port, one is started
/// as a background process of its own (a server that holds the port but answers slowly is left alone), under a lock file so that two windows starting at once start one server.
/// It keeps its data in its own folder, outlives the window that started it, and stops by itself after
/// <see cref="IdleMinutes"/> with no open connection.
/// </summary>
public sealed class EmbeddedRoomServer(RoomServerAddress address, string dataFolder, ServerLaunch launch, ILog log)
{
    public const string LockFileName = "start.lock";
    public const string LogFileName = "rooms-server.log";

    public double IdleMinutes { get; init; } = 10;

    /// <summary>How long a start may take before it is given up.</summary>
    public TimeSpan StartLimit { get; init; } = TimeSpan.FromSeconds(40);

    public RoomServerAddress Address { get; } = address;

    public string DataFolder { get; } = Path.GetFullPath(dataFolder);

    /// <summary>The process this call started, if it started one (tests watch it).</summary>
    public Process? StartedProcess { get; private set; }

    /// <summary>The arguments the server process gets after <see cref="ServerLaunch.LeadingArguments"/>.</summary>
    public IReadOnlyList<string> ServerArguments() =>
    [
        "--urls", Address.ToString(),
        "--data-dir", DataFolder,
        "--idle-shutdown-minutes", IdleMinutes.ToString(System.Globalization.CultureInfo.InvariantCulture),
    ];

    /// <summary>What the server this game started said of its start (a damaged database set aside), or null.</summary>
    public string? Notice { get; private set; }

    public async Task<EmbeddedServerState> EnsureRunningAsync(CancellationToken ct = default)
    {
        if (!Address.IsLoopback)
        {
            throw new InvalidOperationException("only a server on this machine can be started here");
        }

        // A server that is slow to answer still holds its port: only a free port means there is none to reach.
        if (await RoomServerProbe.PortHeldAsync(Address, ct))
        {
            return EmbeddedServerState.AlreadyRunning;
        }

        Directory.CreateDirectory(DataFolder);
        using var held = await LockAsync(ct);
        if (held == null)
        {
            log.Error($"The room server could not be started: the lock {Path.Combine(DataFolder, LockFileName)} stayed taken");
            return EmbeddedServerState.Unavailable;
        }

        // Another window may have started it while this one waited for the lock.
        if (await RoomServerProbe.PortHeldAsync(Address, ct))
        {
            return EmbeddedServerState.AlreadyRunning;
        }

        Process process;
        try
        {
            process = Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"The room server could not be started: {e.Message}");
            return EmbeddedServerState.Unavailable;
        }

        log.Info($"Room server started on {Address} (process {process.Id}, data in {DataFolder})");
        var deadline = DateTime.UtcNow + StartLimit;
        while (DateTime.UtcNow < deadline)
        {
            if (await RoomServerProbe.AnswersAsync(Address, ct))
            {
                StartedProcess = process;
                if (await RoomServerProbe.NoticeAsync(Address, ct) is { } notice)
                {
                    Notice = notice;
                    log.Warning("Room server: " + notice);
                }

                return EmbeddedServerState.Started;
            }

            if (process.HasExited)
            {
                log.Error($"The room server stopped at once (exit code {process.ExitCode}); see {Path.Combine(DataFolder, LogFileName)}");
                return EmbeddedServerState.Unavailable;
            }

            await Task.Delay(100, ct);
        }

        // Still starting, most likely: it holds its port by then, so a later check starts no second one.
        StartedProcess = process;
        log.Error($"The room server did not answer within {StartLimit.TotalSeconds:0} s; see {Path.Combine(DataFolder, LogFileName)}");
        return EmbeddedServerState.Unavailable;
    }

    private Process Start()
    {
        var info = new ProcessStartInfo(launch.FileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            WorkingDirectory = DataFolder,
        };
        foreach (var arg in launch.LeadingArguments.Concat(ServerArguments()))
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException($"{launch.FileName} did not start");
    }

    private async Task<FileStream?> LockAsync(CancellationToken ct)
    {
        var path = Path.Combine(DataFolder, LockFileName);
        var deadline = DateTime.UtcNow + StartLimit;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                await Task.Delay(50, ct);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }
}
