namespace Models.Collections;

[SerializableRecord]
public sealed class DictionaryIntInt
{
    public int key;
    public int value;
}

[SerializableRecord]
public sealed class DictionaryIntString
{
    public int key;
    public string? value;
}

/// <summary>A dictionary from int to int on the wire: {"items":[{"key":..,"value":..},..]}.</summary>
public sealed class DictionaryIntIntArray
{
    public DictionaryIntInt[]? items;

    public static string ToJson(IReadOnlyDictionary<int, int> dictionary) =>
        RecordJson.Write(new DictionaryIntIntArray
        {
            items = dictionary.Select(e => new DictionaryIntInt { key = e.Key, value = e.Value }).ToArray(),
        });

    /// <exception cref="FormatException">Not text of that form, or a key occurs twice.</exception>
    public static Dictionary<int, int> FromJson(string json) =>
        DictionaryEntries.Collect(RecordJson.Read<DictionaryIntIntArray>(json).items, e => e.key, e => e.value);
}

/// <summary>A dictionary from int to string on the wire: {"items":[{"key":..,"value":".."},..]}.</summary>
public sealed class DictionaryIntStringArray
{
    public DictionaryIntString[]? items;

    public static string ToJson(IReadOnlyDictionary<int, string> dictionary) =>
        RecordJson.Write(new DictionaryIntStringArray
        {
            items = dictionary.Select(e => new DictionaryIntString { key = e.Key, value = e.Value }).ToArray(),
        });

    /// <exception cref="FormatException">Not text of that form, or a key occurs twice.</exception>
    public static Dictionary<int, string> FromJson(string json) =>
        DictionaryEntries.Collect(RecordJson.Read<DictionaryIntStringArray>(json).items, e => e.key, e => e.value ?? string.Empty);
}

internal static class DictionaryEntries
{
    // A repeated key fails the whole read: keeping either entry would hide that the sender is wrong.
    public static Dictionary<int, TValue> Collect<TEntry, TValue>(
        TEntry[]? entries, Func<TEntry, int> key, Func<TEntry, TValue> value)
    {
        var result = new Dictionary<int, TValue>();
        foreach (var entry in entries ?? [])
        {
            if (entry is null)
            {
                throw new FormatException("an entry of 'items' is null");
            }

            if (!result.TryAdd(key(entry), value(entry)))
            {
                throw new FormatException("key " + key(entry) + " occurs twice in 'items'");
            }
        }

        return result;
    }
}
