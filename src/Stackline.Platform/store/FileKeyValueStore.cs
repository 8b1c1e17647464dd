using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackline.Platform;

/// <summary>
/// The key-value store in one JSON file. Saves write a temporary file, flush it to disk and rename it over the
/// old one, so a crash mid-save leaves the previous file whole. A file that cannot be read is put aside
/// (renamed ".corrupt-&lt;timestamp&gt;") and the store starts from defaults.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "stackline-data.json";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public FileKeyValueStore(string directory, ILog log)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        _log = log;
        Load();
    }

    public string Directory { get; }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == ValueKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => _values[key] = new StoredValue(ValueKind.Int, value, 0f, null);

    public void SetFloat(string key, float value) => _values[key] = new StoredValue(ValueKind.Float, 0, value, null);

    public void SetString(string key, string value) =>
        _values[key] = new StoredValue(ValueKind.String, 0, 0f, value ?? string.Empty);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>Writes every value durably. On failure the error is logged, the old file stays and the values stay in memory.</summary>
    public void Save()
    {
        var temp = FilePath + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(ToJson(), new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save player data to {FilePath}: {e.Message}");
            TryDelete(temp);
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                _values[key] = Parse(node);
            }
        }
        // A key written twice (a hand-edited file) surfaces as ArgumentException from the JSON object.
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException
                                      or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
            var kept = TryMove(FilePath, aside);
            _log.Error(kept
                ? $"Player data in {FilePath} could not be read ({e.Message}); kept it as {aside} and started from defaults"
                : $"Player data in {FilePath} could not be read ({e.Message}); started from defaults");
        }
    }

    private static StoredValue Parse(JsonNode? node)
    {
        var entry = node as JsonObject ?? throw new JsonException("an entry is not an object");
        var kind = (string?)entry["type"] ?? throw new JsonException("an entry has no type");
        var value = entry["value"] ?? throw new JsonException("an entry has no value");
        return kind switch
        {
            "int" => new StoredValue(ValueKind.Int, value.GetValue<int>(), 0f, null),
            "float" => new StoredValue(ValueKind.Float, 0, ParseFloat(value), null),
            "string" => new StoredValue(ValueKind.String, 0, 0f, value.GetValue<string>()),
            _ => throw new JsonException($"unknown entry type '{kind}'"),
        };
    }

    // Floats are written as round-trip text so NaN and infinities survive too.
    private static float ParseFloat(JsonNode value) =>
        float.Parse(value.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture);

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

    private static bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temp files are overwritten by the next save.
        }
    }

    private enum ValueKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct StoredValue(ValueKind Kind, int Int, float Float, string? String);
}
