/*
 * Checks how a file-backed key-value store treats its data on disk: typed values come back in a
 * new instance, unsaved changes stay in memory, a damaged file is moved aside, and a failed or
 * interrupted save keeps the last good file. The tests act out a restart by building a second
 * store on the same folder, so whatever it answers must have come from disk. The shared log shows
 * whether trouble was reported.
 */
using Stackline.Core.Tests.Support;
using Stackline.Platform;

namespace Stackline.Core.Tests.Platform;

public sealed class FileKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the GUID gives each test its own
    /// folder and keeps leftovers of one run out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stackline-store-" + Guid.NewGuid().ToString("N"));
    private readonly ListLog _log = new();

    public void Dispose()
    {
        // Directory.Delete throws when the folder is absent, so a test that left none has to skip
        // it.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Saved_values_come_back_typed_in_a_new_instance()
    {
        var store = new FileKeyValueStore(_dir, _log);
        store.SetInt("HardWins", -5);
        store.SetFloat("MusicMute", 0.25f);
        store.SetFloat("odd", float.NaN);
        store.SetString("MatchCode", "AB\"é\n");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = new FileKeyValueStore(_dir, _log);
        Assert.Equal(-5, again.GetInt("HardWins"));
        Assert.Equal(0.25f, again.GetFloat("MusicMute"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("AB\"é\n", again.GetString("MatchCode"));
        Assert.False(again.HasKey("gone"));
        // The key holds a string, so reading it as an int gives the caller's default of 9 rather
        // than an error or a conversion.
        Assert.Equal(9, again.GetInt("MatchCode", 9));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Nothing_is_durable_before_save()
    {
        var store = new FileKeyValueStore(_dir, _log);
        store.SetInt("a", 1);
        Assert.False(new FileKeyValueStore(_dir, _log).HasKey("a"));
    }

    /// <summary>
    /// The last case lacks just its final closing brace. Its entry "a" is complete, yet the store
    /// must not salvage it.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":{\"type\":\"int\",\"value\":1}")]
    public void Corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, FileKeyValueStore.FileName);
        File.WriteAllText(path, content);

        var store = new FileKeyValueStore(_dir, _log);

        Assert.False(store.HasKey("a"));
        var aside = Assert.Single(Directory.GetFiles(_dir, FileKeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal));
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new FileKeyValueStore(_dir, _log).GetInt("a"));
    }

    [Fact]
    public void Save_interrupted_before_the_rename_keeps_the_previous_file()
    {
        var store = new FileKeyValueStore(_dir, _log);
        store.SetInt("EasyWins", 3);
        store.Save();
        // A crash mid-save leaves a half-written temp file beside the real one.
        File.WriteAllText(Path.Combine(_dir, FileKeyValueStore.FileName + ".tmp"), "{\"EasyWins\":{\"ty");

        var again = new FileKeyValueStore(_dir, _log);
        Assert.Equal(3, again.GetInt("EasyWins"));
        again.SetInt("EasyWins", 4);
        again.Save();
        Assert.Equal(4, new FileKeyValueStore(_dir, _log).GetInt("EasyWins"));
        // The save replaced the stale temp file and moved it onto the real one, so nothing is left
        // beside it.
        Assert.False(File.Exists(Path.Combine(_dir, FileKeyValueStore.FileName + ".tmp")));
    }

    [Fact]
    public void Failed_save_is_logged_and_leaves_the_old_file()
    {
        var store = new FileKeyValueStore(_dir, _log);
        store.SetInt("k", 1);
        store.Save();
        // A directory where the temp file should go makes the write fail.
        Directory.CreateDirectory(store.TempPath);
        store.SetInt("k", 2);
        store.Save();

        Assert.Contains(_log.Lines, l => l.StartsWith("Error: Could not save", StringComparison.Ordinal));
        Assert.Equal(1, new FileKeyValueStore(_dir, new ListLog()).GetInt("k"));
        // A failed save doesn't roll back memory: this store still answers 2 while the disk holds
        // 1.
        Assert.Equal(2, store.GetInt("k"));
    }
}
