/*
 * Turns a record into compact JSON text by reflection. Write opens the writer and calls
 * WriteObject, which walks the type's field list; WriteValue writes each value and goes back into
 * WriteObject for nested records. FindFields chooses and orders the fields once per type, and the
 * cached result also serves reading. BaseModel hashes this text, so a change to field order,
 * number format or escaping changes the hashes.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Models;

/// <summary>
/// Writes a record's public instance fields in declaration order, enumerations as numbers. Fields holding a class
/// not marked [SerializableRecord] (or a list/array of them) and two-dimensional arrays are left out, so that the text
/// carries only what both ends agree on.
/// </summary>
public static partial class RecordJson
{
    /// <summary>
    /// The relaxed encoder leaves characters such as &amp; and &lt; and non-ASCII letters as they
    /// are, where the default one would escape them.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(object record)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read: disposing the writer flushes its
        // last bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            WriteObject(writer, record);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reflection runs when a type is first seen. Two threads may both compute the list, but the
    /// results are equal and one is kept.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, FindFields);

    /// <summary>
    /// Reflection promises no field order, so it is set here: by depth of the declaring class, then
    /// by metadata token, which follows declaration order within a class.
    /// </summary>
    private static FieldInfo[] FindFields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => IsWritable(f.FieldType))
            .OrderBy(f => DeclarationDepth(type, f.DeclaringType!))
            .ThenBy(f => f.MetadataToken)
            .ToArray();

    // Base-class fields come first, as a plain-record serialiser lays them out.
    private static int DeclarationDepth(Type type, Type declaring)
    {
        // Counts the ancestors of the declaring class: 1 for a class directly under object, 2 for
        // its subclass.
        var depth = 0;
        for (var t = declaring.BaseType; t != null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>
    /// Lists and arrays are judged by their element type, at any nesting. Card carries no mark, so
    /// a List&lt;Card&gt; field is left out, while a List&lt;int&gt; is kept.
    /// </summary>
    private static bool IsWritable(Type type)
    {
        if (IsScalar(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsWritable(type.GetElementType()!);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsWritable(type.GetGenericArguments()[0]);
        }

        return type.IsDefined(typeof(SerializableRecordAttribute), inherit: false);
    }

    private static bool IsScalar(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime);

    // ISO 8601 in UTC with milliseconds: one fixed text for a moment, whatever the kind it was made with.
    internal const string DateTimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    /// <summary>
    /// The mark is checked for fields only, so the outermost record is written even when its class
    /// does not carry it.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (var field in FieldsOf(record.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.FieldType, field.GetValue(record));
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// A null string becomes "" and a null list [], so null and empty give the same text and hash;
    /// a null record stays null.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, Type type, object? value)
    {
        switch (value)
        {
            case null when type == typeof(string):
                writer.WriteStringValue(string.Empty);
                return;
            case null when type.IsArray || type.IsGenericType:
                writer.WriteStartArray();
                writer.WriteEndArray();
                return;
            case null:
                writer.WriteNullValue();
                return;
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            // Must come before the IConvertible case, which would write True with a capital, and
            // that is not JSON.
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case DateTime moment:
                // Only a local time is converted; one of unspecified kind is taken as UTC already.
                var utc = moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : moment;
                writer.WriteStringValue(utc.ToString(DateTimeFormat, CultureInfo.InvariantCulture));
                return;
            case float f:
                // The raw text is checked as JSON, so NaN or an infinity throws instead of being
                // written.
                writer.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                writer.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case IConvertible c when type.IsPrimitive || type == typeof(decimal):
                writer.WriteRawValue(c.ToString(CultureInfo.InvariantCulture));
                return;
            case IList list:
                // The declared element type is passed on so that null items follow the rules
                // above: a null in a List<string> becomes "".
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, elementType, item);
                }

                writer.WriteEndArray();
                return;
            default:
                // Uses the value's run-time type, so an instance of a subclass also writes the
                // subclass's own fields.
                WriteObject(writer, value);
                return;
        }
    }
}
