/*
 * Starts a room server with dotnet, learns its address from its output and samples what it costs
 * the machine. The static start method wires the output and exit handlers to one completion source
 * before launching, then waits for whichever comes first: the listening line, the exit or the time
 * limit. Once started, CPU time and memory can be read from /proc while the process lives.
 * Disposal ends the process and waits for it, so its files can be removed afterwards.
 */
using System.Diagnostics;
using System.Globalization;

namespace Stackline.Benchmarks.Rooms;

/// <summary>One room server as a child process on a loopback port, with its CPU time and memory read from /proc.</summary>
public sealed class RoomServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Completed once, by the listening line or by the exit, whichever comes first; continuations
    /// run off the output-reading thread.
    /// </summary>
    private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RoomServerProcess(Process process)
    {
        _process = process;
    }

    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    public static async Task<RoomServerProcess> StartAsync(string dataDir, string? postgres)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string[] args =
        [
            // The settings a user gets: every device connects from an address of its own (see BenchDevice).
            Path.Combine(AppContext.BaseDirectory, "Stackline.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir,
        ];
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        if (postgres is not null)
        {
            info.ArgumentList.Add("--postgres");
            info.ArgumentList.Add(postgres);
        }
        // The handlers are attached before Start, so neither an early exit nor the first lines of
        // output can be missed.
        var server = new RoomServerProcess(new Process { StartInfo = info, EnableRaisingEvents = true });
        server._process.OutputDataReceived += (_, e) => server.Take(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Take(e.Data);
        server._process.Exited += (_, _) => server._listening.TrySetException(new InvalidOperationException("the server exited"));
        server._process.Start();
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        // Port 0 in --urls leaves the choice of port to the system, so the real address is known
        // only from the output.
        server.Address = await server._listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return server;
    }

    /// <summary>
    /// Gets the lines of both output streams; null marks the end of a stream.
    /// </summary>
    private void Take(string? line)
    {
        const string marker = "Now listening on: ";
        if (line is null)
        {
            return;
        }
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        if (at >= 0)
        {
            // A second listening line changes nothing, because the Try form keeps the first
            // result.
            _listening.TrySetResult(new Uri(line[(at + marker.Length)..].Trim()));
        }
        else if (line.Contains("WARN", StringComparison.Ordinal) || line.Contains("ERROR", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("server: " + line);
        }
    }

    /// <summary>User plus system CPU time so far.</summary>
    public TimeSpan CpuTime()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        // The process name stands in parentheses and may itself hold spaces, so the split starts
        // after the last ')'. Index 0 is then the state, the third field of stat, which puts user
        // time at 11 and system time at 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    /// <summary>Resident memory now and at its peak, in MiB.</summary>
    public (double Now, double Peak) MemoryMiB()
    {
        // A line such as "VmRSS: 204800 kB" splits into name, number and unit, giving 204800 /
        // 1024 = 200 MiB. An absent line gives 0.
        double Read(string name) => File.ReadLines($"/proc/{_process.Id}/status")
            .Where(l => l.StartsWith(name + ":", StringComparison.Ordinal))
            .Select(l => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024)
            .FirstOrDefault();
        return (Read("VmRSS"), Read("VmHWM"));
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
