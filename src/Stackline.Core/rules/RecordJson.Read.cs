/*
 * Turns JSON text into a record by reflection, or fails with a FormatException. Read parses the
 * text and hands the root to ReadObject, which makes the record and fills its fields through
 * ReadValue. ReadValue picks a reading by the field's type and goes back through ReadList or
 * ReadObject for nested values, so the code recurses as deep as the JSON does. TryRead wraps Read
 * for callers that want a yes or no.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Models;

/// <summary>
/// Reads a record from JSON by the same field rules as the writer: members matched by exact name, a missing member
/// leaves its field at the default, a member the record does not declare is ignored. A member of the wrong kind
/// (text where a number belongs, a fraction for an integer, an enumeration given as text) fails the whole read, so
/// a half-read record never reaches the caller.
/// </summary>
public static partial class RecordJson
{
    /// <summary>
    /// Deeper nesting already fails in the parser, and this also bounds the recursion of the
    /// methods below.
    /// </summary>
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 64 };

    /// <exception cref="FormatException">The text is not JSON, not an object, or a member has the wrong kind.</exception>
    public static T Read<T>(string json)
        where T : new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException)
        {
            throw new FormatException("the text is not JSON");
        }

        // The elements are views into the document, so the whole record must be built before it is
        // disposed.
        using (document)
        {
            try
            {
                return (T)ReadObject(document.RootElement, typeof(T), "the record");
            }
            catch (InvalidOperationException)
            {
                // JSON allows an escaped lone surrogate ("\ud800"), which no UTF-16 text can hold.
                throw new FormatException("a text or a member name is not valid Unicode (a lone surrogate)");
            }
        }
    }

    /// <summary>
    /// Catches only FormatException, which is why Read translates the parser's own exceptions into
    /// it. On false, record is the type's default: null for a class.
    /// </summary>
    public static bool TryRead<T>(string json, out T record)
        where T : new()
    {
        try
        {
            record = Read<T>(json);
            return true;
        }
        catch (FormatException)
        {
            record = default!;
            return false;
        }
    }

    private static object ReadObject(JsonElement element, Type type, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + " must be a JSON object");
        }

        // Nested record types need a public parameterless constructor too, though the constraint
        // on Read checks only the outermost type. A struct stays boxed here, so the field writes
        // below reach this same instance.
        var record = Activator.CreateInstance(type)
            ?? throw new FormatException(where + " cannot be made");
        var fields = FieldsOf(type);
        // Members are applied in text order, so when a name is repeated the last value stays.
        foreach (var member in element.EnumerateObject())
        {
            var field = Array.Find(fields, f => string.Equals(f.Name, member.Name, StringComparison.Ordinal));
            if (field != null)
            {
                field.SetValue(record, ReadValue(member.Value, field.FieldType, member.Name));
            }
        }

        return record;
    }

    private static object? ReadValue(JsonElement element, Type type, string name)
    {
        if (type == typeof(string))
        {
            return element.ValueKind switch
            {
                JsonValueKind.String => element.GetString(),
                JsonValueKind.Null => null,
                _ => throw Wrong(name, "text"),
            };
        }

        if (type == typeof(bool))
        {
            return element.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Wrong(name, "true or false"),
            };
        }

        // Only the range of the underlying type is checked: for PlayerTurn, 1 gives PlayerTwo, and
        // 7 is accepted although it has no name.
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            return Enum.ToObject(type, ReadNumber(element, underlying, name));
        }

        // bool is a primitive as well, so its case has to come before this one.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(element, type, name);
        }

        if (type == typeof(DateTime))
        {
            // A time with an offset is converted to UTC and one without is taken as UTC:
            // 12:00+02:00 becomes 10:00.
            if (element.ValueKind == JsonValueKind.String
                && DateTime.TryParse(element.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var moment))
            {
                return moment;
            }

            throw Wrong(name, "an ISO 8601 date-time");
        }

        // Placed after the simple kinds on purpose: null is accepted for texts, lists and nested
        // records, but fails for numbers, booleans, enumerations and date-times.
        if (element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ReadList(element, type, name);
        }

        return ReadObject(element, type, "'" + name + "'");
    }

    private static object ReadList(JsonElement element, Type type, string name)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Wrong(name, "an array");
        }

        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
        foreach (var item in element.EnumerateArray())
        {
            // Items carry the list's member name, so an error names the list and not the position.
            items.Add(ReadValue(item, elementType, name));
        }

        if (!type.IsArray)
        {
            return items;
        }

        // An array needs its length up front, so the items are gathered in a list first.
        var array = Array.CreateInstance(elementType, items.Count);
        items.CopyTo(array, 0);
        return array;
    }

    private static object ReadNumber(JsonElement element, Type type, string name)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Wrong(name, "a number");
        }

        // Each number is boxed in exactly its own type, as adding to a typed list requires. A
        // failed TryGet falls through to null and so to the error: 300 for a byte, 1.5 for an int,
        // or a type without a case, such as char.
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 when element.TryGetInt32(out var v) => v,
            TypeCode.Int64 when element.TryGetInt64(out var v) => v,
            TypeCode.Int16 when element.TryGetInt16(out var v) => v,
            TypeCode.Byte when element.TryGetByte(out var v) => v,
            TypeCode.SByte when element.TryGetSByte(out var v) => v,
            TypeCode.UInt16 when element.TryGetUInt16(out var v) => v,
            TypeCode.UInt32 when element.TryGetUInt32(out var v) => v,
            TypeCode.UInt64 when element.TryGetUInt64(out var v) => v,
            TypeCode.Single when element.TryGetSingle(out var v) => v,
            TypeCode.Double when element.TryGetDouble(out var v) => v,
            TypeCode.Decimal when element.TryGetDecimal(out var v) => v,
            _ => null,
        };
        return value ?? throw Wrong(name, "a number that fits " + type.Name);
    }

    private static FormatException Wrong(string name, string expected) =>
        new("member '" + name + "' must be " + expected);
}
