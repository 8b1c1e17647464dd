/*
 * Upgrades each module's tables by comparing the version stored in server_schema with the module's
 * list of steps. Each module gets its own connection and transaction, in which the lock, the
 * missing steps and the new version number are committed together. A failing step therefore leaves
 * its module as it was and stops the run, while modules already committed stay upgraded.
 */
using System.Globalization;
using Stackline.Server.Hosting;

namespace Stackline.Server.Storage;

/// <summary>Brings every module's tables to its newest schema at start, one transaction per module, under a lock so
/// that instances starting together upgrade once.</summary>
public sealed class SchemaUpgrader(ServerDatabase database, IEnumerable<IServerModule> modules, ILogger<SchemaUpgrader> log)
{
    public async Task UpgradeAsync(CancellationToken cancellation)
    {
        foreach (var module in modules)
        {
            await using var connection = await database.OpenAsync(cancellation);
            await using var transaction = await connection.BeginTransactionAsync(cancellation);
            // Must come before the version is read: it makes other instances wait, and it creates
            // server_schema if missing.
            await database.LockSchemaAsync(connection, transaction, cancellation);
            await using var read = ServerDatabase.Command(connection, transaction,
                "SELECT version FROM server_schema WHERE module = @module", ("module", module.Name));
            // A module without a row counts as version 0, so its steps must be numbered from 1.
            var current = Convert.ToInt32(await read.ExecuteScalarAsync(cancellation) ?? 0, CultureInfo.InvariantCulture);
            var applied = current;
            // With version 2 stored and steps 4, 1 and 3 listed, 3 runs and then 4.
            foreach (var step in module.Schema.Where(s => s.Version > current).OrderBy(s => s.Version))
            {
                // The split is purely textual, so a ';' inside a literal or a trigger body would
                // cut the statement in two.
                foreach (var statement in step.For(database.Kind).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    await using var command = ServerDatabase.Command(connection, transaction, statement);
                    await command.ExecuteNonQueryAsync(cancellation);
                }
                applied = step.Version;
            }
            if (applied != current)
            {
                // Version 0 means no row exists yet, hence the insert.
                await using var write = ServerDatabase.Command(connection, transaction,
                    current == 0
                        ? "INSERT INTO server_schema (module, version) VALUES (@module, @version)"
                        : "UPDATE server_schema SET version = @version WHERE module = @module",
                    ("module", module.Name), ("version", applied));
                await write.ExecuteNonQueryAsync(cancellation);
                log.LogInformation("Schema of {Module} upgraded from {From} to {To}", module.Name, current, applied);
            }
            await transaction.CommitAsync(cancellation);
        }
    }
}
