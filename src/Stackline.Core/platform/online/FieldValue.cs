using System.Globalization;

namespace Stackline.Platform.Online;

public enum FieldKind
{
    Text,
    Boolean,
    TextArray,
    Timestamp,

    /// <summary>The field-delete marker: only as a value in a merge write, where it removes the field.</summary>
    Delete,
}

/// <summary>
/// One field value of a document: text, boolean, array of texts or timestamp (UTC, millisecond precision),
/// or the delete marker in a merge write. Values compare by content. Implicit conversions let a write read
/// <c>["hasStarted"] = false, ["Players"] = players</c>.
/// </summary>
public sealed class FieldValue : IEquatable<FieldValue>
{
    private static readonly IReadOnlyList<string> NoTexts = Array.Empty<string>();

    private readonly string? _text;
    private readonly bool _boolean;
    private readonly IReadOnlyList<string>? _texts;
    private readonly DateTimeOffset _timestamp;

    private FieldValue(FieldKind kind, string? text = null, bool boolean = false, IReadOnlyList<string>? texts = null, DateTimeOffset timestamp = default)
    {
        Kind = kind;
        _text = text;
        _boolean = boolean;
        _texts = texts;
        _timestamp = timestamp;
    }

    /// <summary>The field-delete marker.</summary>
    public static FieldValue Delete { get; } = new(FieldKind.Delete);

    public FieldKind Kind { get; }

    /// <summary>The text, or null when the value is of another kind.</summary>
    public string? AsText => Kind == FieldKind.Text ? _text : null;

    /// <summary>The boolean, or null when the value is of another kind.</summary>
    public bool? AsBoolean => Kind == FieldKind.Boolean ? _boolean : null;

    /// <summary>The array of texts, or null when the value is of another kind.</summary>
    public IReadOnlyList<string>? AsTexts => Kind == FieldKind.TextArray ? _texts : null;

    /// <summary>The timestamp (UTC), or null when the value is of another kind.</summary>
    public DateTimeOffset? AsTimestamp => Kind == FieldKind.Timestamp ? _timestamp : null;

    public static FieldValue Text(string value) => new(FieldKind.Text, text: value ?? throw new ArgumentNullException(nameof(value)));

    public static FieldValue Boolean(bool value) => new(FieldKind.Boolean, boolean: value);

    /// <summary>An array of texts; the list is copied, so later changes to it do not reach the value.</summary>
    public static FieldValue Texts(IEnumerable<string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var copy = values.ToArray();
        if (Array.IndexOf(copy, null) >= 0)
        {
            throw new ArgumentException("an array of texts cannot hold null", nameof(values));
        }

        return new(FieldKind.TextArray, texts: copy.Length == 0 ? NoTexts : Array.AsReadOnly(copy));
    }

    /// <summary>A timestamp, kept in UTC to the millisecond (what the server stores).</summary>
    public static FieldValue Timestamp(DateTimeOffset value)
    {
        var utc = value.ToUniversalTime();
        return new(FieldKind.Timestamp, timestamp: new DateTimeOffset(utc.Ticks - (utc.Ticks % TimeSpan.TicksPerMillisecond), TimeSpan.Zero));
    }

    public static implicit operator FieldValue(string value) => Text(value);

    public static implicit operator FieldValue(bool value) => Boolean(value);

    public static implicit operator FieldValue(string[] values) => Texts(values);

    public static implicit operator FieldValue(List<string> values) => Texts(values);

    public static implicit operator FieldValue(DateTimeOffset value) => Timestamp(value);

    public static bool operator ==(FieldValue? a, FieldValue? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(FieldValue? a, FieldValue? b) => !(a == b);

    public bool Equals(FieldValue? other) =>
        other is not null && other.Kind == Kind && Kind switch
        {
            FieldKind.Text => string.Equals(_text, other._text, StringComparison.Ordinal),
            FieldKind.Boolean => _boolean == other._boolean,
            FieldKind.TextArray => _texts!.SequenceEqual(other._texts!, StringComparer.Ordinal),
            FieldKind.Timestamp => _timestamp == other._timestamp,
            _ => true,
        };

    public override bool Equals(object? obj) => obj is FieldValue v && Equals(v);

    public override int GetHashCode() => Kind switch
    {
        FieldKind.Text => HashCode.Combine(Kind, StringComparer.Ordinal.GetHashCode(_text!)),
        FieldKind.Boolean => HashCode.Combine(Kind, _boolean),
        FieldKind.TextArray => HashCode.Combine(Kind, _texts!.Count, _texts.Count > 0 ? StringComparer.Ordinal.GetHashCode(_texts[^1]) : 0),
        FieldKind.Timestamp => HashCode.Combine(Kind, _timestamp),
        _ => (int)Kind,
    };

    public override string ToString() => Kind switch
    {
        FieldKind.Text => "\"" + _text + "\"",
        FieldKind.Boolean => _boolean ? "true" : "false",
        FieldKind.TextArray => "[" + string.Join(",", _texts!.Select(t => "\"" + t + "\"")) + "]",
        FieldKind.Timestamp => _timestamp.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        _ => "<delete>",
    };
}
