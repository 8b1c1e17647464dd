using System.Diagnostics;
using Stackline.Platform;

namespace Stackline.Core.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stackline-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Two games on one data folder each saved the statistics they read at start: the last to close won.
    [Fact]
    public void A_second_game_on_the_folder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_dir, out var reason));
            Assert.Contains("already running on the data folder", reason, StringComparison.Ordinal);
        }

        using var after = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(after);
    }

    [Fact]
    public async Task A_game_killed_while_holding_the_lock_leaves_nothing_that_blocks_the_next()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Another process holds the same kind of lock on the lock file, then dies without a word.
        var lockFile = Path.Combine(_dir, DataFolderLock.FileName);
        File.WriteAllText(lockFile, string.Empty);
        using var holder = Process.Start(new ProcessStartInfo("flock", ["--exclusive", "--no-fork", lockFile, "sleep", "600"]))!;
        // Until flock has its lock: a slow start of the process under load is no failure.
        var since = Stopwatch.StartNew();
        while (DataFolderLock.TryAcquire(_dir, out _) is { } early && since.Elapsed < TimeSpan.FromSeconds(60))
        {
            early.Dispose();
            await Task.Delay(20);
        }

        Assert.Null(DataFolderLock.TryAcquire(_dir, out _));
        holder.Kill();
        await holder.WaitForExitAsync();

        using var next = DataFolderLock.TryAcquire(_dir, out var reason);
        Assert.True(next != null, reason);
        Assert.True(File.Exists(lockFile));
    }
}
