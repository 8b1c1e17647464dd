namespace Stackline.Server.Storage;

/// <summary>One schema upgrade of a module, written once per database kind. Statements are separated by ';'.</summary>
public sealed record SchemaStep(int Version, string Sqlite, string Postgres)
{
    public string For(DatabaseKind kind) => kind == DatabaseKind.Postgres ? Postgres : Sqlite;
}
