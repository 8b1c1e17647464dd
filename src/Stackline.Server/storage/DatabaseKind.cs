/*
 * Tells callers which SQL dialect and write strategy to use.
 */
namespace Stackline.Server.Storage;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}
