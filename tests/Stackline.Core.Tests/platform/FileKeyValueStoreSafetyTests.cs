using System.Diagnostics;
using System.Text;
using Stackline.Core.Tests.Support;
using Stackline.Platform;

namespace Stackline.Core.Tests.Platform;

/// <summary>The store against files it did not write: bad entries, other file kinds, errors, a second game.</summary>
public sealed class FileKeyValueStoreSafetyTests : IDisposable
{
    private const string Good = "\"EasyWins\":{\"type\":\"int\",\"value\":5},\"MusicVolume\":{\"type\":\"float\",\"value\":\"0.5\"}";

    private readonly string _dir = Directory.CreateTempSubdirectory("stackline-store-").FullName;
    private readonly ListLog _log = new();

    private string StorePath => Path.Combine(_dir, FileKeyValueStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // One bad entry threw every good one away: the whole file was put aside and the statistics started from 0.
    [Theory]
    [InlineData("\"MatchCount\":{\"type\":\"int\",\"value\":\"3\"}", "int stored as text")]
    [InlineData("\"MatchCount\":{\"type\":\"int\",\"value\":3000000000}", "int too large")]
    [InlineData("\"MatchCount\":{\"type\":\"int\",\"value\":1.5}", "int with a fraction")]
    [InlineData("\"MatchCount\":{\"type\":\"float\",\"value\":\"lots\"}", "float that is no number")]
    [InlineData("\"MatchCount\":{\"type\":\"colour\",\"value\":1}", "unknown type")]
    [InlineData("\"MatchCount\":7", "not an entry")]
    public void A_bad_entry_is_dropped_alone_logged_and_the_original_kept_aside(string bad, string what)
    {
        var content = "{" + Good + "," + bad + "}";
        File.WriteAllText(StorePath, content);

        var store = new FileKeyValueStore(_dir, _log);

        Assert.True(store.Writable, what);
        Assert.Equal((5, 0.5f, false), (store.GetInt("EasyWins"), store.GetFloat("MusicVolume"), store.HasKey("MatchCount")));
        Assert.Single(_log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains("dropped the unreadable entry \"MatchCount\"", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(_dir, FileKeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        store.Save();
        var again = new FileKeyValueStore(_dir, new ListLog());
        Assert.Equal((5, 0.5f), (again.GetInt("EasyWins"), again.GetFloat("MusicVolume")));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_later_entry_and_logs_the_earlier()
    {
        File.WriteAllText(StorePath, "{" + Good + ",\"EasyWins\":{\"type\":\"int\",\"value\":6}}");
        var store = new FileKeyValueStore(_dir, _log);
        Assert.Equal((6, 0.5f), (store.GetInt("EasyWins"), store.GetFloat("MusicVolume")));
        Assert.Contains(_log.Lines, l => l.Contains("\"EasyWins\" (an earlier entry of a key written twice)", StringComparison.Ordinal));
    }

    // A file saved by an editor with a byte-order mark was taken for a corrupt one.
    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        File.WriteAllBytes(StorePath, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{" + Good + "}")]);
        var store = new FileKeyValueStore(_dir, _log);
        Assert.Equal(5, store.GetInt("EasyWins"));
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    // A passing read error was taken for corruption: the file was moved aside and defaults were saved over it.
    [Fact]
    public void A_file_that_cannot_be_read_now_is_never_moved_or_written()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Reading this file fails with an I/O error, even for root, as a failing disk would.
        File.CreateSymbolicLink(StorePath, "/proc/self/mem");
        var store = new FileKeyValueStore(_dir, _log);
        Assert.False(store.Writable);
        store.SetInt("EasyWins", 1);
        store.Save();

        Assert.Equal("/proc/self/mem", new FileInfo(StorePath).LinkTarget);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.Equal(1, store.GetInt("EasyWins"));
        Assert.Contains(_log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains("will not write that file", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.StartsWith("Warning: Player data not saved", StringComparison.Ordinal));
    }

    // A FIFO at the store path hung the start for ever; a device or a huge file was read whole into memory.
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("huge")]
    public async Task A_store_path_that_is_no_regular_file_or_is_too_large_is_refused_at_once(string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", StorePath))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case "folder":
                Directory.CreateDirectory(StorePath);
                break;
            case "device":
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                break;
            case "huge":
                File.WriteAllText(StorePath, "{\"pad\":{\"type\":\"string\",\"value\":\"" + new string('x', StoreLimit) + "\"}}");
                break;
        }

        var store = await Task.Run(() => new FileKeyValueStore(_dir, _log)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.False(store.Writable);
        store.Save();
        Assert.Contains(_log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains(kind == "huge" ? "larger than" : "not a regular file", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        if (kind == "huge")
        {
            Assert.True(new FileInfo(StorePath).Length > StoreLimit, "the large file is left as it was");
        }
    }

    // Two stores saving at once used one temporary name, so one renamed or deleted the other's half-written file.
    [Fact]
    public void Each_store_saves_through_its_own_temporary_file()
    {
        var a = new FileKeyValueStore(_dir, _log);
        var b = new FileKeyValueStore(_dir, _log);
        Assert.NotEqual(a.TempPath, b.TempPath);

        File.WriteAllText(b.TempPath, "b is half-way through its save");
        a.SetInt("EasyWins", 2);
        a.Save();
        Assert.Equal("b is half-way through its save", File.ReadAllText(b.TempPath));
        Assert.Equal(2, new FileKeyValueStore(_dir, _log).GetInt("EasyWins"));
    }

    private const int StoreLimit = 1 << 20;
}
