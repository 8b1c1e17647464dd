using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackline.Platform;

/// <summary>
/// The key-value store in one JSON file. Saves write a temporary file of this instance's own, flush it to disk
/// and rename it over the old one, so a crash mid-save leaves the previous file whole.
/// Reading keeps every readable entry: each dropped one is logged and the original file is copied aside
/// (".corrupt-&lt;timestamp&gt;"). A file that cannot be read now (permission, an I/O error), that is not a
/// regular file or that is far too large is never overwritten: the run keeps its settings in memory only.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "stackline-data.json";

    // The one temporary name older builds used; nothing writes it now, so a file under it is a crashed save's.
    private const string LegacyTempSuffix = ".tmp";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public FileKeyValueStore(string directory, ILog log)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        TempPath = $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        _log = log;
        Load();
    }

    public string Directory { get; }

    public string FilePath { get; }

    /// <summary>This instance's temporary file: no other store, in this process or another, writes the same one.</summary>
    public string TempPath { get; }

    /// <summary>False when the file could not be read: saves then write nothing, so the file is never lost.</summary>
    public bool Writable { get; private set; } = true;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => _values[key] = StoredValue.OfInt(value);

    public void SetFloat(string key, float value) => _values[key] = StoredValue.OfFloat(value);

    public void SetString(string key, string value) => _values[key] = StoredValue.OfString(value ?? string.Empty);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes every value durably. On failure the error is logged, the old file stays and the values stay in memory.</summary>
    public void Save()
    {
        if (!Writable)
        {
            _log.Warning($"Player data not saved: {FilePath} could not be read at start, so it is left as it is");
            return;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(ToJson(), new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save player data to {FilePath}: {e.Message}");
            TryDelete(TempPath);
        }
    }

    private void Load()
    {
        var dropped = new List<string>();
        var state = StoreFileReader.Read(FilePath, (key, value) => _values[key] = value, dropped.Add, out var problem);
        switch (state)
        {
            case StoreFileState.Missing:
                return;
            case StoreFileState.Unreadable:
                Writable = false;
                _log.Error($"Player data in {FilePath} could not be read ({problem}); this run keeps its settings in memory and will not write that file");
                return;
            case StoreFileState.Corrupt:
                _log.Error($"Player data in {FilePath} could not be read ({problem}); {KeepAside()} and started from defaults");
                return;
        }

        foreach (var entry in dropped)
        {
            _log.Error($"Player data in {FilePath}: dropped the unreadable entry {entry}");
        }

        if (dropped.Count > 0)
        {
            _log.Error($"Player data in {FilePath}: kept {_values.Count} entries; {KeepAside()}");
        }

        TryDelete(FilePath + LegacyTempSuffix);
    }

    // Copied rather than moved: the readable entries stay in the file until the next save rewrites it.
    private string KeepAside()
    {
        var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Copy(FilePath, aside);
            return $"kept the original as {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not keep the original aside ({e.Message})";
        }
    }

    private JsonObject ToJson()
    {
        var root = new JsonObject();
        foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = v.Kind switch
            {
                ValueKind.Int => new JsonObject { ["type"] = "int", ["value"] = v.Int },
                ValueKind.Float => new JsonObject { ["type"] = "float", ["value"] = v.Float.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["type"] = "string", ["value"] = v.String },
            };
        }

        return root;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file does no harm.
        }
    }
}
