namespace Models;

/// <summary>Marks a record whose fields may appear inside another record's JSON text (see <see cref="RecordJson"/>).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class SerializableRecordAttribute : Attribute
{
}
