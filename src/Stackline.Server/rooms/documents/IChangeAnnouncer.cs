using System.Data.Common;

namespace Stackline.Server.Rooms.Documents;

/// <summary>Tells other server instances, inside the committing transaction, that a document has a new version.</summary>
public interface IChangeAnnouncer
{
    Task AnnounceAsync(DbConnection connection, DbTransaction transaction, StoredDocument next, CancellationToken cancellation);
}

/// <summary>One instance alone (SQLite): nobody else to tell.</summary>
public sealed class NoAnnouncer : IChangeAnnouncer
{
    public Task AnnounceAsync(DbConnection connection, DbTransaction transaction, StoredDocument next, CancellationToken cancellation) =>
        Task.CompletedTask;
}
