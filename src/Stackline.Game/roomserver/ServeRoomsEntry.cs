using System.Runtime.InteropServices;

namespace Stackline.Game.RoomServer;

/// <summary>
/// The game executable run as its own room server (the hidden first argument --serve-rooms). It leaves the
/// window's session and terminal, so closing the window or its terminal does not stop it, writes its log to a file
/// in its data folder, and runs the server until its idle time passes.
/// </summary>
public static class ServeRoomsEntry
{
    private const long MaxLogBytes = 4 * 1024 * 1024;

    public static async Task<int> RunAsync(string[] serverArgs)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                _ = setsid();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Stays in the window's session; it still outlives the window.
            }
        }

        var dataDir = ArgumentAfter(serverArgs, "--data-dir");
        if (dataDir != null)
        {
            Directory.CreateDirectory(dataDir);
            var logPath = Path.Combine(dataDir, Stackline.Platform.Online.EmbeddedRoomServer.LogFileName);
            if (File.Exists(logPath) && new FileInfo(logPath).Length > MaxLogBytes)
            {
                File.Move(logPath, logPath + ".1", overwrite: true);
            }

            var writer = new StreamWriter(new FileStream(logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            Console.SetOut(writer);
            Console.SetError(writer);
        }

        // A player's local rooms are nothing an operator keeps: a damaged database is set aside, not a reason to stay down.
        return await Stackline.Server.ServerApp.RunAsync([.. serverArgs, Stackline.Server.Hosting.CommandLine.StartAfresh], CancellationToken.None);
    }

    private static string? ArgumentAfter(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    [DllImport("libc")]
    private static extern int setsid();
}
