using System.Data.Common;

namespace Stackline.Server.Storage;

/// <summary>The server's one database, shared by every module. Callers open a connection per unit of work and
/// dispose it; pooling makes that cheap on both kinds.</summary>
public abstract class ServerDatabase : IAsyncDisposable
{
    public abstract DatabaseKind Kind { get; }

    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellation);

    /// <summary>Takes the database-wide lock that serialises schema upgrades between instances starting at once.</summary>
    internal abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellation);

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
