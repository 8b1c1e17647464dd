/*
 * Holds settings in a working dictionary that the setters and DeleteKey change, and in a second
 * one, Saved, that only Save refreshes. RestartedFrom builds a new store from Saved alone, so a
 * value set but not saved before the "restart" is gone.
 */
using Stackline.Platform;

namespace Stackline.Game.Tests.Shell;

/// <summary>In-memory key-value store; <see cref="Saved"/> is what survives a simulated restart.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private Dictionary<string, object> _values = [];

    public Dictionary<string, object> Saved { get; private set; } = [];

    /// <summary>
    /// Two separate copies are made, so later writes to the new store reach neither its own Saved
    /// nor the old store.
    /// </summary>
    public static MemoryStore RestartedFrom(MemoryStore before) => new() { _values = new(before.Saved), Saved = new(before.Saved) };

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A key holding another type reads as the default: after SetFloat("a", 2f), GetInt("a") gives
    /// 0.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save() => Saved = new(_values);
}
