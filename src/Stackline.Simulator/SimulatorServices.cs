using Stackline.Platform;

namespace Stackline.Simulator;

/// <summary>Statistics stay in memory for a batch.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save()
    {
    }
}

/// <summary>
/// Time that never passes: the Hard budget can then never cut a search, so a seed replays the same batch on any
/// machine, however loaded.
/// </summary>
public sealed class FrozenStopwatchFactory : IStopwatchFactory
{
    public static readonly FrozenStopwatchFactory Instance = new();

    public IStopwatch StartNew() => FrozenStopwatch.Instance;

    private sealed class FrozenStopwatch : IStopwatch
    {
        public static readonly FrozenStopwatch Instance = new();

        public double ElapsedMilliseconds => 0;

        public void Stop()
        {
        }
    }
}

public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Write(LogLevel level, string message)
    {
    }
}
