namespace Stackline.Platform.Online;

/// <summary>
/// The fields of a write, by name: <c>new Fields { ["creator"] = uid, ["hasStarted"] = false }</c>.
/// Names compare ordinally ("Players" and "players" are two fields).
/// </summary>
public sealed class Fields : Dictionary<string, FieldValue>
{
    public Fields()
        : base(StringComparer.Ordinal)
    {
    }

    public Fields(IEnumerable<KeyValuePair<string, FieldValue>> fields)
        : base(fields, StringComparer.Ordinal)
    {
    }
}
