namespace Stackline.Platform.Online;

/// <summary>
/// A document as read or watched at one version. A missing (or deleted) document has <see cref="Exists"/> false
/// and no fields. <see cref="Version"/> counts accepted changes of the document and never repeats for one path.
/// <see cref="Fresh"/> marks a watch snapshot that stands for versions which could no longer be replayed one by one
/// (the connection was away longer than the server's history reaches).
/// </summary>
public sealed class DocumentSnapshot
{
    private static readonly IReadOnlyDictionary<string, FieldValue> NoFields = new Dictionary<string, FieldValue>();

    public DocumentSnapshot(DocumentPath path, bool exists, long version, IReadOnlyDictionary<string, FieldValue>? fields, bool fresh = false)
    {
        Path = path;
        Exists = exists;
        Version = version;
        Fields = exists && fields != null ? fields : NoFields;
        Fresh = fresh;
    }

    public DocumentPath Path { get; }

    public string Id => Path.Id;

    public bool Exists { get; }

    public long Version { get; }

    public bool Fresh { get; }

    /// <summary>The fields by name; empty when the document does not exist.</summary>
    public IReadOnlyDictionary<string, FieldValue> Fields { get; }

    public bool ContainsField(string name) => Fields.ContainsKey(name);

    public FieldValue? Get(string name) => Fields.TryGetValue(name, out var v) ? v : null;

    /// <summary>The field's text, or null when it is absent or not a text.</summary>
    public string? GetText(string name) => Get(name)?.AsText;

    /// <summary>The field's boolean, or null when it is absent or not a boolean.</summary>
    public bool? GetBoolean(string name) => Get(name)?.AsBoolean;

    /// <summary>The field's array of texts, or null when it is absent or not an array of texts.</summary>
    public IReadOnlyList<string>? GetTexts(string name) => Get(name)?.AsTexts;

    public override string ToString() =>
        $"{Path} v{Version} " + (Exists ? "{" + string.Join(", ", Fields.Select(f => f.Key + ": " + f.Value)) + "}" : "(missing)");
}
