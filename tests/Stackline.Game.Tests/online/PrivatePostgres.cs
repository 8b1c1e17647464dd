using System.Diagnostics;
using Stackline.Game.Tests.Shell;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// A PostgreSQL cluster of one test's own (initdb in the test's folder, its socket there, no TCP), so the test may
/// restart it: the machine's shared cluster serves other runs and is never touched. PostgreSQL refuses to run as
/// root, so under root the cluster belongs to the postgres user.
/// </summary>
public sealed class PrivatePostgres : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(300);

    private readonly string _bin;
    private readonly string _folder;
    private readonly int _port;

    private PrivatePostgres(string bin, string folder, int port)
    {
        _bin = bin;
        _folder = folder;
        _port = port;
    }

    /// <summary>The newest installed server binaries (Debian's layout), or null.</summary>
    public static string? Binaries { get; } = FindBinaries();

    /// <summary>Trust authentication over the socket only: nothing outside this machine's user accounts reaches it.</summary>
    public string ConnectionString => $"Host={_folder};Port={_port};Username=stackline;Database=postgres";

    private string Data => Path.Combine(_folder, "data");

    private static bool AsRoot => Environment.IsPrivilegedProcess;

    /// <summary>Creates and starts a cluster in <paramref name="folder"/> (made here; its parent must be one the postgres user can pass).</summary>
    public static async Task<PrivatePostgres> StartAsync(string folder)
    {
        var bin = Binaries ?? throw new InvalidOperationException(PostgresWindowFactAttribute.NoBinaries);
        Directory.CreateDirectory(folder);
        if (AsRoot && !OperatingSystem.IsWindows())
        {
            // A temporary folder is its owner's alone; the postgres user must pass through it to the cluster's.
            var parent = Path.GetDirectoryName(Path.GetFullPath(folder))!;
            File.SetUnixFileMode(parent, File.GetUnixFileMode(parent) | UnixFileMode.OtherExecute);
            await RunAsync("chown", ["postgres", folder]);
        }

        // The port only names the socket file; no other cluster uses this folder.
        var cluster = new PrivatePostgres(bin, folder, Stackline.TestSupport.LoopbackPorts.Free());
        await cluster.RunPgAsync("initdb", "-D", cluster.Data, "-A", "trust", "-U", "stackline", "--no-sync");
        await cluster.ControlAsync("start");
        return cluster;
    }

    /// <summary>The restart an operator does (pg_ctl restart -m fast): every connection is cut; returns once it answers again.</summary>
    public Task RestartAsync() => ControlAsync("restart", "-m", "fast");

    public void Dispose()
    {
        if (!File.Exists(Path.Combine(Data, "postmaster.pid")))
        {
            return;
        }

        using var stop = Process.Start(Start(Path.Combine(_bin, "pg_ctl"), ["-D", Data, "stop", "-m", "immediate"]))!;
        stop.WaitForExit((int)Limit.TotalMilliseconds);
    }

    private Task ControlAsync(string action, params string[] more) =>
        RunPgAsync("pg_ctl", ["-D", Data, "-l", Path.Combine(_folder, "postgres.log"), "-w", "-t", $"{(int)Limit.TotalSeconds - 30}", "-o", $"-k {_folder} -p {_port} -c listen_addresses=''", action, .. more]);

    private Task RunPgAsync(string tool, params string[] args) => RunAsync(Path.Combine(_bin, tool), args);

    private static async Task RunAsync(string file, string[] args)
    {
        using var process = Process.Start(Start(file, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(Limit);
        await process.WaitForExitAsync(limit.Token);
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(file)} {string.Join(' ', args)} failed:\n{await output}{await errors}");
    }

    private static ProcessStartInfo Start(string file, string[] args)
    {
        var start = new ProcessStartInfo(AsRoot && file != "chown" ? "runuser" : file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (AsRoot && file != "chown")
        {
            foreach (var a in new[] { "-u", "postgres", "--", file })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    private static string? FindBinaries()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root))
        {
            return null;
        }

        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0)
            .FirstOrDefault();
    }
}
