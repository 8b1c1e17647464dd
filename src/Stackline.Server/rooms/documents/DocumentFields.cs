using System.Collections.Immutable;
using System.Text;
using System.Text.Json;

namespace Stackline.Server.Rooms.Documents;

/// <summary>A document's fields, each held as its canonical JSON text (as <see cref="FieldValue"/> writes it), so
/// that "the written value differs from the stored one" is a comparison of texts.</summary>
public sealed class DocumentFields
{
    public static readonly DocumentFields Empty = new(ImmutableSortedDictionary.Create<string, string>(StringComparer.Ordinal));

    private readonly ImmutableSortedDictionary<string, string> _values;

    // Made once: a write's fields are written to the database, the history, a notice and every watcher's snapshot.
    private string? _json;

    private DocumentFields(ImmutableSortedDictionary<string, string> values)
    {
        _values = values;
    }

    public IEnumerable<string> Names => _values.Keys;

    public int Count => _values.Count;

    public string? this[string name] => _values.GetValueOrDefault(name);

    public DocumentFields With(string name, string canonicalJson) => new(_values.SetItem(name, canonicalJson));

    public DocumentFields Without(string name) => new(_values.Remove(name));

    /// <summary>The names whose value differs between the two (present in one only, or with another value).</summary>
    public IReadOnlyList<string> ChangedFrom(DocumentFields before) =>
        _values.Keys.Union(before._values.Keys, StringComparer.Ordinal)
            .Where(name => !string.Equals(this[name], before[name], StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The field as an array of texts, or null when absent or of another kind.</summary>
    public IReadOnlyList<string>? TextArray(string name)
    {
        if (this[name] is not { } json)
        {
            return null;
        }
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        return document.RootElement.EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList();
    }

    /// <summary>The field as a text, or null when absent or of another kind.</summary>
    public string? Text(string name)
    {
        if (this[name] is not { } json)
        {
            return null;
        }
        using var document = JsonDocument.Parse(json);
        return document.RootElement.ValueKind == JsonValueKind.String ? document.RootElement.GetString() : null;
    }

    public string ToJson() => _json ??= Serialize();

    private string Serialize()
    {
        var text = new StringBuilder(64 + _values.Sum(v => v.Key.Length + v.Value.Length + 4));
        text.Append('{');
        var first = true;
        foreach (var (name, value) in _values)
        {
            if (!first)
            {
                text.Append(',');
            }
            first = false;
            text.Append(JsonSerializer.Serialize(name)).Append(':').Append(value);
        }
        return text.Append('}').ToString();
    }

    public int JsonByteCount => Encoding.UTF8.GetByteCount(ToJson());

    /// <summary>Reads fields back from <see cref="ToJson"/> (the database's own text, already canonical).</summary>
    public static DocumentFields FromJson(string json)
    {
        using var document = JsonDocument.Parse(json);
        var builder = ImmutableSortedDictionary.CreateBuilder<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            builder[property.Name] = property.Value.GetRawText();
        }
        return new DocumentFields(builder.ToImmutable());
    }
}
