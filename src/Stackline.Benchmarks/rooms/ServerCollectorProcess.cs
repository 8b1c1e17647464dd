using System.Diagnostics;
using System.Reflection;
using System.Runtime;

namespace Stackline.Benchmarks.Rooms;

/// <summary>Runs a load command in a process of its own with the server garbage collector, as the servers run. With
/// the workstation collector the load client at 10,000 rooms stood in collections for 40-50 % of the time and its
/// writes queued behind them (http.client.request.time_in_queue p50 0.9 s against the server's 50 ms). The other
/// benchmarks keep the collector the game has.</summary>
public static class ServerCollectorProcess
{
    /// <summary>The command's exit code from a child process with the server collector; null when this process
    /// already has it (the caller runs the command itself).</summary>
    public static async Task<int?> RunAsync(string command, string[] args)
    {
        if (GCSettings.IsServerGC)
        {
            return null;
        }
        var host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }
        info.ArgumentList.Add(command);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        info.Environment["DOTNET_gcServer"] = "1";
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the load process did not start");
        await child.WaitForExitAsync();
        return child.ExitCode;
    }
}
