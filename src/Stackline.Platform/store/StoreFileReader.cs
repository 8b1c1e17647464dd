using System.Globalization;
using System.Text.Json;

namespace Stackline.Platform;

/// <summary>How reading the store's file went.</summary>
internal enum StoreFileState
{
    /// <summary>No file yet: a first start.</summary>
    Missing,

    /// <summary>Read; some entries may have been dropped (each is logged).</summary>
    Read,

    /// <summary>Not a store file at all (not JSON, not an object); nothing in it could be kept.</summary>
    Corrupt,

    /// <summary>Could not be read now (permission, an I/O error), or not a regular file, or too large: never overwrite it.</summary>
    Unreadable,
}

/// <summary>Reads the store's file entry by entry, keeping every readable entry and reporting each one it drops.</summary>
internal static class StoreFileReader
{
    /// <summary>Larger than any store the game writes by far; a larger file is not ours and is not read into memory.</summary>
    public const int MaxBytes = 1 << 20;

    public static StoreFileState Read(string path, Action<string, StoredValue> keep, Action<string> dropped, out string problem)
    {
        problem = string.Empty;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return StoreFileState.Missing;
        }

        byte[] bytes;
        try
        {
            if (FileKind.IsRegularFile(path) is false)
            {
                problem = "it is not a regular file";
                return StoreFileState.Unreadable;
            }

            if (!ReadCapped(path, out bytes))
            {
                problem = $"it is larger than {MaxBytes} bytes";
                return StoreFileState.Unreadable;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return StoreFileState.Unreadable;
        }

        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return StoreFileState.Corrupt;
            }

            var seen = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryParse(property.Value, out var value, out var why))
                {
                    dropped($"\"{property.Name}\" ({why})");
                    continue;
                }

                // A key written twice (a hand-edited file): the later entry stands, as a JSON reader would see it.
                if (seen.ContainsKey(property.Name))
                {
                    dropped($"\"{property.Name}\" (an earlier entry of a key written twice)");
                }

                seen[property.Name] = value;
            }

            foreach (var (key, value) in seen)
            {
                keep(key, value);
            }

            return StoreFileState.Read;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return StoreFileState.Corrupt;
        }
    }

    private static bool ReadCapped(string path, out byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxBytes)
            {
                bytes = [];
                return false;
            }
        }

        bytes = buffer.ToArray();
        return true;
    }

    private static bool TryParse(JsonElement entry, out StoredValue value, out string why)
    {
        value = default;
        why = string.Empty;
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var v))
        {
            why = "not an entry with a type and a value";
            return false;
        }

        switch (type.GetString())
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = StoredValue.OfInt(i);
                return true;
            case "int":
                why = "not a whole number in range";
                return false;

            // Floats are written as round-trip text so NaN and infinities survive too.
            case "float" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                value = StoredValue.OfFloat(f);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var g):
                value = StoredValue.OfFloat(g);
                return true;
            case "float":
                why = "not a number";
                return false;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = StoredValue.OfString(v.GetString()!);
                return true;
            case "string":
                why = "not text";
                return false;
            default:
                why = $"unknown type '{type.GetString()}'";
                return false;
        }
    }
}

internal enum ValueKind
{
    Int,
    Float,
    String,
}

internal readonly record struct StoredValue(ValueKind Kind, int Int, float Float, string? String)
{
    public static StoredValue OfInt(int value) => new(ValueKind.Int, value, 0f, null);

    public static StoredValue OfFloat(float value) => new(ValueKind.Float, 0, value, null);

    public static StoredValue OfString(string value) => new(ValueKind.String, 0, 0f, value);
}
