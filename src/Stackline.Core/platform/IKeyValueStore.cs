namespace Stackline.Platform;

/// <summary>
/// The device's persistent key-value store: what the player chooses or earns (settings, statistics, room keys).
/// Values are typed; reading a key stored under another type yields the default.
/// Nothing is durable until <see cref="Save"/> is called.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void Save();
}
