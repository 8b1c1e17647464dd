/*
 * Checks that damaged stored values are mended and that settings are saved even when a run fails.
 * The volume test goes through a real file, using a fresh store for each stage so that what is
 * read comes from disk. The counter test needs only memory, and the last test counts calls to Save
 * around AppServices.RunAndSave.
 */
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Platform;

namespace Stackline.Game.Tests.Shell;

public class StoredSettingsRepairTests
{
    // A NaN volume in the file was accepted and written back, and the slider's knob vanished; a negative count
    // showed as a negative statistic.
    [Theory]
    [InlineData("MusicVolume", float.NaN, 1f)]
    [InlineData("SFXVolume", float.PositiveInfinity, 1f)]
    [InlineData("MusicVolume", -0.5f, 0f)]
    [InlineData("SFXVolume", 2f, 1f)]
    [InlineData("SFXVolume", 0.25f, 0.25f)]
    [InlineData("MusicMute", 0.5f, 1f)]
    [InlineData("SFXMute", float.NegativeInfinity, 1f)]
    [InlineData("MusicVolumeOn", -3f, 0f)]
    [InlineData("SFXVolumeOn", 0f, 0f)]
    public void Volumes_and_flags_read_in_range_and_the_mended_value_is_what_is_saved(string key, float stored, float reads)
    {
        var dir = Directory.CreateTempSubdirectory("stackline-repair-").FullName;
        try
        {
            var first = new FileKeyValueStore(dir, new RecordingLog());
            first.SetFloat(key, stored);
            first.Save();

            var log = new RecordingLog();
            var store = new FileKeyValueStore(dir, log);
            StoredSettingsRepair.Repair(store, log);
            Assert.Equal(reads, store.GetFloat(key));
            // One warning is expected for a changed value and none for a value left alone. For
            // NaN, Equals(1) is false, so one is expected; 0.25 equals 0.25, so none.
            Assert.Equal(stored.Equals(reads) ? 0 : 1, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Stored {key} was", StringComparison.Ordinal)));
            store.Save();
            // A third store reads the folder again, which shows that the mended value reached the
            // file and not just the memory of the second store.
            Assert.Equal(reads, new FileKeyValueStore(dir, new RecordingLog()).GetFloat(key));
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Counters_count_from_zero_and_absent_keys_stay_absent()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("HardWins", -4);
        store.SetInt("OnlineMatches", 9);
        store.SetInt("MatchCount", -1);
        StoredSettingsRepair.Repair(store, new RecordingLog());
        Assert.Equal((0, 9, 0), (store.GetInt("HardWins"), store.GetInt("OnlineMatches"), store.GetInt("MatchCount")));
        // GetInt would return 0 for a missing key too, so only HasKey can show that the repair did
        // not create one.
        Assert.False(store.HasKey("EasyWins"));
        Assert.False(store.HasKey("MusicVolume"));
    }

    // An exception that escaped the frame loop skipped the final save: a run's statistics and settings were lost.
    [Fact]
    public void An_error_that_ends_the_run_is_logged_and_the_settings_are_still_saved()
    {
        var store = new CountingStore();
        var log = new RecordingLog();
        var code = AppServices.RunAndSave(() => throw new InvalidOperationException("frame went wrong"), store, log);
        // The exception does not reach the caller: it becomes exit code 1, and the store is still
        // saved once.
        Assert.Equal((1, 1), (code, store.Saves));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("frame went wrong", StringComparison.Ordinal));

        Assert.Equal(0, AppServices.RunAndSave(() => 0, store, log));
        // The same store is used for both runs, so 2 means one save for each. The normal run hands
        // back its own code, 0.
        Assert.Equal(2, store.Saves);
    }

    /// <summary>
    /// Passes reads and writes on to a store in memory, but Save only adds to the count and is not
    /// forwarded.
    /// </summary>
    private sealed class CountingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();

        public int Saves { get; private set; }

        public bool HasKey(string key) => _inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => _inner.SetInt(key, value);

        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value) => _inner.SetString(key, value);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void Save() => Saves++;
    }
}
