namespace Stackline.Platform.Online;

public enum WriteMode
{
    /// <summary>Only the named fields change, each replaced whole; a missing document is created.</summary>
    Merge,

    /// <summary>The whole document becomes the given fields (created when missing).</summary>
    Replace,
}

/// <summary>One write of a document's fields. The fields are copied when the write is made.</summary>
public sealed class DocumentWrite
{
    public DocumentWrite(IReadOnlyDictionary<string, FieldValue> fields, WriteMode mode, Precondition? precondition = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (mode == WriteMode.Replace && fields.Values.Any(v => v.Kind == FieldKind.Delete))
        {
            throw new ArgumentException("the field-delete marker only has a meaning in a merge write", nameof(fields));
        }

        Fields = new Fields(fields);
        Mode = mode;
        Precondition = precondition;
    }

    public IReadOnlyDictionary<string, FieldValue> Fields { get; }

    public WriteMode Mode { get; }

    public Precondition? Precondition { get; }
}
