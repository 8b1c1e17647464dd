/*
 * Turns document fields into JSON and back for RoomsDatabase, which puts the written form in its
 * request bodies and reads the fields out of the replies. In each direction a method for the whole
 * field set calls a per-value overload, and no state is kept between calls. The directions are not
 * mirror images: writing can produce a delete marker, while reading treats that object like any
 * other unknown one and leaves the field out.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackline.Platform.Online;

/// <summary>
/// Field values in the room server's JSON: texts, booleans and arrays of texts as themselves, a timestamp as
/// {"$timestamp":"…Z"}, the delete marker as {"$delete":true}.
/// </summary>
internal static class FieldJson
{
    private const string TimestampMember = "$timestamp";
    private const string DeleteMember = "$delete";
    /// <summary>
    /// T and Z are quoted literals, so the value must be in UTC before it is formatted. Digits past
    /// the millisecond are cut, not rounded: 12:00:00.1239 becomes 12:00:00.123Z.
    /// </summary>
    private const string TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static JsonObject Write(IReadOnlyDictionary<string, FieldValue> fields)
    {
        var o = new JsonObject();
        foreach (var (name, value) in fields)
        {
            o[name] = Write(value);
        }

        return o;
    }

    /// <summary>
    /// A kind without an arm of its own falls to the last one and goes out as a delete marker, so a
    /// new kind needs its arm here.
    /// </summary>
    public static JsonNode Write(FieldValue value) => value.Kind switch
    {
        FieldKind.Text => JsonValue.Create(value.AsText!),
        FieldKind.Boolean => JsonValue.Create(value.AsBoolean!.Value),
        FieldKind.TextArray => new JsonArray(value.AsTexts!.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray()),
        FieldKind.Timestamp => new JsonObject { [TimestampMember] = value.AsTimestamp!.Value.UtcDateTime.ToString(TimestampFormat, CultureInfo.InvariantCulture) },
        _ => new JsonObject { [DeleteMember] = true },
    };

    /// <summary>Reads a document's fields; a value of a kind this client does not know is left out (and named in <paramref name="skipped"/>).</summary>
    public static Fields Read(JsonElement fields, List<string>? skipped = null)
    {
        var result = new Fields();
        // EnumerateObject throws on anything but an object, so other JSON yields an empty set
        // instead.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            return result;
        }

        foreach (var field in fields.EnumerateObject())
        {
            if (Read(field.Value) is { } value)
            {
                result[field.Name] = value;
            }
            else
            {
                skipped?.Add(field.Name);
            }
        }

        return result;
    }

    private static FieldValue? Read(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return FieldValue.Text(e.GetString()!);
            case JsonValueKind.True:
            case JsonValueKind.False:
                return FieldValue.Boolean(e.GetBoolean());
            case JsonValueKind.Array:
                var texts = new List<string>();
                foreach (var entry in e.EnumerateArray())
                {
                    // One entry that is not a text rejects the whole array: ["a", 1] gives null,
                    // not a shortened ["a"].
                    if (entry.ValueKind != JsonValueKind.String)
                    {
                        return null;
                    }

                    texts.Add(entry.GetString()!);
                }

                return FieldValue.Texts(texts);
            // A time without an offset is taken as UTC. If the text does not parse, the guard
            // fails and the object counts as unknown.
            case JsonValueKind.Object when e.TryGetProperty(TimestampMember, out var ts) && ts.ValueKind == JsonValueKind.String
                                          && DateTimeOffset.TryParse(ts.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when):
                return FieldValue.Timestamp(when);
            default:
                return null;
        }
    }
}
