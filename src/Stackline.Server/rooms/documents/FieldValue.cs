/*
 * Turns one field of a write body into canonical JSON text, a delete marker or a typed refusal.
 * WriteRequest.Parse calls CheckName and then Parse, which switches on the JSON kind and hands
 * arrays and objects to their own methods. Accepted values are rewritten from their decoded form
 * by Canonical, so differences in spacing or escaping do not reach the result. No state is kept
 * between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Stackline.Server.Rooms.Documents;

/// <summary>Checks one written field value and gives its canonical JSON text: a text, a boolean, an array of texts,
/// a timestamp {"$timestamp":"…Z"} (kept to the millisecond, in UTC) or, in a merge, the delete marker.</summary>
public static class FieldValue
{
    public const string TimestampMember = "$timestamp";
    public const string DeleteMember = "$delete";

    public abstract record Parsed;

    public sealed record Value(string CanonicalJson) : Parsed;

    /// <summary>
    /// Kept apart from Value because it carries no JSON; WriteRequest.Parse stores it as a null
    /// entry.
    /// </summary>
    public sealed record Delete : Parsed;

    /// <summary>A value the protocol does not allow: a 400 "bad_field".</summary>
    public sealed record Invalid(string Reason) : Parsed;

    /// <summary>A value over the size limits: a 413 "too_large".</summary>
    public sealed record TooLarge(string Reason) : Parsed;

    /// <summary>
    /// Returns null for an acceptable name, else the reason. Length counts UTF-16 units, so a
    /// character outside the basic plane counts as two.
    /// </summary>
    public static string? CheckName(string name)
    {
        // Must run before the test below, where name[0] would throw on an empty name.
        if (name.Length is 0 or > RoomLimits.FieldNameChars)
        {
            return $"a field name has 1 to {RoomLimits.FieldNameChars} characters";
        }
        if (name[0] == '$' || name.Any(char.IsControl))
        {
            return $"field name \"{Shown(name)}\" may not start with '$' or hold control characters";
        }
        return null;
    }

    /// <summary>
    /// The merge flag matters to objects alone, where it decides whether the delete marker is
    /// accepted.
    /// </summary>
    public static Parsed Parse(string name, JsonElement value, bool merge)
    {
        var shown = Shown(name);
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                var text = value.GetString()!;
                return text.Length > RoomLimits.TextChars
                    ? new TooLarge($"field \"{shown}\" holds a text over {RoomLimits.TextChars} characters")
                    : Canonical(name, w => w.WriteStringValue(text));
            case JsonValueKind.True:
            case JsonValueKind.False:
                var flag = value.GetBoolean();
                return Canonical(name, w => w.WriteBooleanValue(flag));
            case JsonValueKind.Array:
                return ParseArray(name, shown, value);
            case JsonValueKind.Object:
                return ParseObject(name, shown, value, merge);
            // Numbers and null end here; null does not delete a field, the marker object does.
            default:
                return new Invalid($"field \"{shown}\" holds {KindName(value.ValueKind)}; a field is a text, a boolean, an array of texts or a timestamp");
        }
    }

    /// <summary>
    /// Entry order and duplicates are kept, and an empty array is accepted as [].
    /// </summary>
    private static Parsed ParseArray(string name, string shown, JsonElement value)
    {
        var entries = new List<string>();
        foreach (var entry in value.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.String)
            {
                return new Invalid($"field \"{shown}\" is an array holding {KindName(entry.ValueKind)}; arrays hold texts only");
            }
            entries.Add(entry.GetString()!);
        }
        // Tested after the whole array is read, so a long array that also holds a number is
        // reported as Invalid, not TooLarge.
        if (entries.Count > RoomLimits.ArrayEntries)
        {
            return new TooLarge($"field \"{shown}\" holds over {RoomLimits.ArrayEntries} entries");
        }
        if (entries.Any(e => e.Length > RoomLimits.TextChars))
        {
            return new TooLarge($"field \"{shown}\" holds a text over {RoomLimits.TextChars} characters");
        }
        return Canonical(name, w =>
        {
            w.WriteStartArray();
            foreach (var entry in entries)
            {
                w.WriteStringValue(entry);
            }
            w.WriteEndArray();
        });
    }

    private static Parsed ParseObject(string name, string shown, JsonElement value, bool merge)
    {
        var members = value.EnumerateObject().ToList();
        // The value must be true itself; {"$delete":false} or a second member falls through to the
        // Invalid result at the end.
        if (members.Count == 1 && members[0].Name == DeleteMember && members[0].Value.ValueKind == JsonValueKind.True)
        {
            return merge
                ? new Delete()
                : new Invalid($"field \"{shown}\": the delete marker is allowed only in a merge write");
        }
        // A time without an offset is read as UTC, and one with an offset is converted. A text
        // that does not parse falls through to Invalid.
        if (members.Count == 1 && members[0].Name == TimestampMember && members[0].Value.ValueKind == JsonValueKind.String
            && DateTimeOffset.TryParse(members[0].Value.GetString(), CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var moment))
        {
            // Digits past the millisecond are cut, not rounded: 12:00:00.1239+02:00 becomes
            // 10:00:00.123Z.
            var text = moment.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            return Canonical(name, w =>
            {
                w.WriteStartObject();
                w.WriteString(TimestampMember, text);
                w.WriteEndObject();
            });
        }
        return new Invalid($"field \"{shown}\" is an object; the only objects are {{\"{TimestampMember}\":\"ISO 8601 time\"}} and {{\"{DeleteMember}\":true}}");
    }

    /// <summary>
    /// Shared last step of the accepted kinds: the callback writes the value, then the size is
    /// checked on the output, quotes and brackets included.
    /// </summary>
    private static Parsed Canonical(string name, Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        // Disposing the writer flushes it into the buffer; reading WrittenCount inside this block
        // could miss bytes still pending.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            write(writer);
        }
        if (buffer.WrittenCount > RoomLimits.FieldBytes)
        {
            return new TooLarge($"field \"{Shown(name)}\" is over {RoomLimits.FieldBytes} bytes");
        }
        return new Value(Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    private static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>A field name as quoted in a reason: cut short, so a reason never grows with the request.</summary>
    private static string Shown(string name) => name.Length <= 40 ? name : name[..40] + "…";
}
