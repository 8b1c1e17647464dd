/*
 * Turns the JSON body of a document write into a checked request or a refusal carrying an HTTP
 * status, and works out what the write leaves behind. Parse delegates to ParseChecked, which takes
 * "merge", "fields" and "precondition" in that order and stops at the first thing wrong. Later,
 * Check compares the precondition with the stored document and Apply folds the fields onto it.
 * Apply does not look at the precondition, so a caller has to run Check itself, on the same stored
 * state.
 */
using System.Text.Json;

namespace Stackline.Server.Rooms.Documents;

/// <summary>A checked write body: {"merge":bool,"fields":{…},"precondition":{"exists":false}|{"version":n}}.</summary>
public sealed record WriteRequest(bool Merge, IReadOnlyDictionary<string, string?> Fields, Precondition? Precondition)
{
    public abstract record Outcome;

    public sealed record Accepted(WriteRequest Request) : Outcome;

    public sealed record Refused(int Status, string Error, string Reason) : Outcome;

    /// <summary>Parses and checks the body. A field mapped to null is the delete marker.</summary>
    public static Outcome Parse(ReadOnlyMemory<byte> body)
    {
        try
        {
            return ParseChecked(body);
        }
        catch (InvalidOperationException)
        {
            // JSON allows an escaped lone surrogate ("\ud800"); only field names and texts are read as text.
            return new Refused(StatusCodes.Status400BadRequest, "bad_field", "a field name or text is not valid Unicode (a lone surrogate)");
        }
    }

    private static Outcome ParseChecked(ReadOnlyMemory<byte> body)
    {
        JsonDocument document;
        try
        {
            // The root object and "fields" use up two of the eight levels, so a field value can
            // nest six more; a deeper body throws JsonException and is answered as invalid JSON.
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            return BadRequest("the body is not valid JSON");
        }
        // JsonElements are views into this document and die with it, so the accepted request
        // carries only strings, numbers and flags taken out of them.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, which
            // Parse would report as a lone surrogate; this check has to come first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                return BadRequest("the body is a JSON object");
            }
            if (!root.TryGetProperty("merge", out var mergeElement) || mergeElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return BadRequest("\"merge\" must be true or false");
            }
            var merge = mergeElement.GetBoolean();
            if (!root.TryGetProperty("fields", out var fieldsElement) || fieldsElement.ValueKind != JsonValueKind.Object)
            {
                return BadRequest("\"fields\" must be an object");
            }
            var fields = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var property in fieldsElement.EnumerateObject())
            {
                if (FieldValue.CheckName(property.Name) is { } badName)
                {
                    return new Refused(StatusCodes.Status400BadRequest, "bad_field", badName);
                }
                // EnumerateObject yields repeated names one by one, and the indexer below would
                // let the last win silently. ContainsKey also catches a name first given as null,
                // and the ordinal comparer keeps "a" and "A" apart.
                if (fields.ContainsKey(property.Name))
                {
                    return new Refused(StatusCodes.Status400BadRequest, "bad_field", "a field is named twice");
                }
                switch (FieldValue.Parse(property.Name, property.Value, merge))
                {
                    case FieldValue.Value value:
                        fields[property.Name] = value.CanonicalJson;
                        break;
                    case FieldValue.Delete:
                        fields[property.Name] = null;
                        break;
                    case FieldValue.TooLarge large:
                        return new Refused(StatusCodes.Status413PayloadTooLarge, "too_large", large.Reason);
                    case FieldValue.Invalid invalid:
                        return new Refused(StatusCodes.Status400BadRequest, "bad_field", invalid.Reason);
                }
            }
            Precondition? precondition = null;
            // An explicit null counts as no precondition. Past this point a null from
            // Precondition.Parse can only mean a malformed one, so it is refused rather than
            // letting the write go ahead unconditionally.
            if (root.TryGetProperty("precondition", out var preconditionElement) && preconditionElement.ValueKind != JsonValueKind.Null)
            {
                precondition = Precondition.Parse(preconditionElement);
                if (precondition is null)
                {
                    return BadRequest("\"precondition\" is {\"exists\":true|false} or {\"version\":n}");
                }
            }
            return new Accepted(new WriteRequest(merge, fields, precondition));
        }
    }

    /// <summary>The document this write would leave behind, from the stored one.</summary>
    public DocumentFields Apply(StoredDocument current)
    {
        // With {a:1, b:2} stored, a merge of {b:null, c:3} leaves {a:1, c:3}; without merge, {c:3}
        // starts from the empty set and leaves just {c:3}. A document that does not exist starts
        // empty either way.
        var result = Merge && current.Exists ? current.Fields : DocumentFields.Empty;
        foreach (var (name, value) in Fields)
        {
            result = value is null ? result.Without(name) : result.With(name, value);
        }
        return result;
    }

    private static Refused BadRequest(string reason) => new(StatusCodes.Status400BadRequest, "bad_request", reason);
}

/// <summary>What must hold of the stored document for a write to go ahead; a failure is a 409 "conflict".</summary>
public sealed record Precondition(bool? Exists, long? Version)
{
    public static Precondition? Parse(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var members = element.EnumerateObject().ToList();
        // Exactly one member: {"exists":true,"version":3} is malformed, and so is "exists" given
        // twice, since both copies are counted.
        if (members.Count != 1)
        {
            return null;
        }
        var member = members[0];
        // A version such as 1.5, -1 or one beyond the range of long matches no arm and yields
        // null.
        return member.Name switch
        {
            "exists" when member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False => new Precondition(member.Value.GetBoolean(), null),
            "version" when member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt64(out var version) && version >= 0 => new Precondition(null, version),
            _ => null,
        };
    }

    /// <summary>Null when it holds, else the reason for the conflict.</summary>
    public string? Check(StoredDocument current)
    {
        // Exists is null for a version precondition, and null equals neither false nor true, so
        // both existence checks are then passed over.
        if (Exists == false && current.Exists)
        {
            return "the document already exists";
        }
        if (Exists == true && !current.Exists)
        {
            return "the document does not exist";
        }
        // Version 0 matches a document never written, because Missing reports 0. A deleted
        // document keeps its version, so one deleted at version 5 still satisfies {"version":5}.
        if (Version is { } version && current.Version != version)
        {
            return $"the document is at version {current.Version}, not {version}";
        }
        return null;
    }
}
