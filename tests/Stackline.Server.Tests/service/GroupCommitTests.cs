/*
 * Queues 200 inserts on one SqliteGroupCommit, with every value ending in 7 failing after its row
 * is written. Each caller must get its own result or its own exception, and the table must end up
 * holding just the rows of the writes that succeeded.
 */
using System.Data.Common;
using Stackline.Server.Service.Storage;
using Stackline.Server.Storage;
using Stackline.Server.Tests.Fixtures;

namespace Stackline.Server.Tests.Service;

// Guards against a failing write taking its whole batch down, or leaving half of itself behind.
public sealed class GroupCommitTests
{
    /// <summary>
    /// Returns the inserted value, so the test can tell that each task received the result of its
    /// own write and not that of a neighbour.
    /// </summary>
    private static async Task<int> InsertAsync(DbConnection connection, DbTransaction? transaction, int value, CancellationToken cancellation)
    {
        await using var command = ServerDatabase.Command(connection, transaction, "INSERT INTO t (v) VALUES (@v)", ("v", value));
        await command.ExecuteNonQueryAsync(cancellation);
        if (value % 10 == 7)
        {
            // The row above is already written when the write fails: only its savepoint may take it back.
            throw new InvalidOperationException("write " + value + " fails");
        }

        return value;
    }

    [Fact]
    public async Task Writes_queued_together_commit_together_and_a_failing_one_undoes_only_itself()
    {
        var dataDir = TempFolder.Create("stackline-group");
        try
        {
            await using var database = new SqliteDatabase(dataDir);
            // The inner block closes this connection once the table exists, before the queued
            // writes begin.
            await using (var connection = await database.OpenAsync(CancellationToken.None))
            {
                await using var create = ServerDatabase.Command(connection, null, "CREATE TABLE t (v INTEGER NOT NULL)");
                await create.ExecuteNonQueryAsync();
            }

            await using var writes = new SqliteGroupCommit(database);
            // ToList starts all 200 writes before the first one is awaited. Left lazy, the query
            // would start each write only after the previous one had ended, and nothing would be
            // queued together.
            var results = Enumerable.Range(0, 200).Select(v => writes.RunAsync(v % 2 == 0, (c, t, token) => InsertAsync(c, t, v, token),
                CancellationToken.None)).ToList();
            foreach (var (task, value) in results.Select((t, v) => (t, v)))
            {
                if (value % 10 == 7)
                {
                    var error = await Assert.ThrowsAsync<InvalidOperationException>(() => task);
                    // The message holds the failing value, which ties the exception to the write
                    // that threw it.
                    Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message, StringComparison.Ordinal);
                }
                else
                {
                    Assert.Equal(value, await task);
                }
            }

            await using var read = await database.OpenAsync(CancellationToken.None);
            await using var query = ServerDatabase.Command(read, null, "SELECT v FROM t ORDER BY v");
            var stored = new List<int>();
            await using (var reader = await query.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                {
                    stored.Add(reader.GetInt32(0));
                }
            }

            // Of 0 to 199, the 20 values 7, 17, up to 197 are gone and the other 180 remain, each
            // stored once.
            Assert.Equal(Enumerable.Range(0, 200).Where(v => v % 10 != 7), stored);
        }
        finally
        {
            // The reader, the writer and the database are declared inside the try block, so they
            // are disposed before their folder is deleted.
            TempFolder.Delete(dataDir);
        }
    }
}
