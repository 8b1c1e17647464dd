using System.Data.Common;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Stackline.Server.Storage;

namespace Stackline.Server.Rooms.Anyone;

/// <summary>
/// "Play anyone": players waiting for an opponent, in the database so that every instance shares one list. A
/// player is a candidate only while one of his asks is open (a long poll), so the one paired with him hears of it
/// at once; every change of the list runs in one transaction under one lock, so two asking at once are paired with
/// each other once, never both with a third, and one who left is never paired.
/// </summary>
public sealed class WaitingList(ServerDatabase database, TimeProvider clock, IOptions<RoomsOptions> options)
{
    private const string Alphabet = "CDFGHJKLMNPRSTXY";
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a pairing waits for its owner's next ask before it is dropped.</summary>
    private static readonly TimeSpan PairingKept = TimeSpan.FromSeconds(60);

    private const string Table =
        "CREATE TABLE room_waiting (uid TEXT PRIMARY KEY, since BIGINT NOT NULL, polling_until BIGINT NOT NULL, " +
        "code TEXT, role TEXT, opponent TEXT, paired_at BIGINT)";

    public static readonly SchemaStep Schema = new(2, Table, Table);

    /// <summary>Asks for an opponent, waiting up to <paramref name="wait"/>: the pairing, or null when nobody came
    /// meanwhile (the caller is then no candidate until it asks again).</summary>
    public async Task<Pairing?> AskAsync(string uid, TimeSpan wait, CancellationToken cancellation)
    {
        var limit = TimeSpan.FromSeconds(Math.Max(0, options.Value.AnyoneWaitSeconds));
        wait = wait > limit ? limit : wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        var until = clock.GetUtcNow() + wait;
        var pairing = await LockedAsync((connection, transaction) => EnterAsync(connection, transaction, uid, until), cancellation);
        try
        {
            while (pairing is null && clock.GetUtcNow() < until)
            {
                await Task.Delay(PollInterval, clock, cancellation);
                pairing = await LockedAsync((connection, transaction) => TakeAsync(connection, transaction, uid), cancellation);
            }
        }
        finally
        {
            if (pairing is null)
            {
                // The ask ended (its time, or the caller went away): no longer a candidate. A pairing made at this
                // very moment is still found, and kept for the next ask.
                pairing = await LockedAsync((connection, transaction) => EndAskAsync(connection, transaction, uid), CancellationToken.None);
            }
        }
        return pairing;
    }

    /// <summary>Leaves the list. Null when the caller left unpaired (or was not on it); the pairing when it came first.</summary>
    public Task<Pairing?> LeaveAsync(string uid, CancellationToken cancellation) =>
        LockedAsync(async (connection, transaction) =>
        {
            var pairing = await TakeAsync(connection, transaction, uid);
            await Execute(connection, transaction, "DELETE FROM room_waiting WHERE uid = @uid", ("uid", uid));
            return pairing;
        }, cancellation);

    private async Task<Pairing?> EnterAsync(DbConnection connection, DbTransaction transaction, string uid, DateTimeOffset until)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await Execute(connection, transaction,
            "DELETE FROM room_waiting WHERE (code IS NULL AND polling_until < @stale) OR (code IS NOT NULL AND paired_at < @stale)",
            ("stale", now - (long)PairingKept.TotalMilliseconds));
        if (await TakeAsync(connection, transaction, uid) is { } earlier)
        {
            return earlier;
        }
        string? other = null;
        await using (var find = ServerDatabase.Command(connection, transaction,
            "SELECT uid FROM room_waiting WHERE uid <> @uid AND code IS NULL AND polling_until > @now ORDER BY since, uid LIMIT 1",
            ("uid", uid), ("now", now)))
        {
            other = (string?)await find.ExecuteScalarAsync();
        }
        if (other is null)
        {
            await Execute(connection, transaction,
                "INSERT INTO room_waiting (uid, since, polling_until) VALUES (@uid, @now, @until) " +
                "ON CONFLICT (uid) DO UPDATE SET polling_until = excluded.polling_until",
                ("uid", uid), ("now", now), ("until", until.ToUnixTimeMilliseconds()));
            return null;
        }
        var code = await FreeCodeAsync(connection, transaction);
        await Execute(connection, transaction,
            "UPDATE room_waiting SET code = @code, role = @role, opponent = @opponent, paired_at = @now WHERE uid = @other",
            ("code", code), ("role", Pairing.Creator), ("opponent", uid), ("now", now), ("other", other));
        await Execute(connection, transaction, "DELETE FROM room_waiting WHERE uid = @uid", ("uid", uid));
        return new Pairing(code, Pairing.Joiner, other);
    }

    /// <summary>The caller's pairing, taken off the list; null while it waits.</summary>
    private static async Task<Pairing?> TakeAsync(DbConnection connection, DbTransaction transaction, string uid)
    {
        Pairing? pairing = null;
        await using (var read = ServerDatabase.Command(connection, transaction,
            "SELECT code, role, opponent FROM room_waiting WHERE uid = @uid AND code IS NOT NULL", ("uid", uid)))
        await using (var reader = await read.ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
            {
                pairing = new Pairing(reader.GetString(0), reader.GetString(1), reader.GetString(2));
            }
        }
        if (pairing is not null)
        {
            await Execute(connection, transaction, "DELETE FROM room_waiting WHERE uid = @uid", ("uid", uid));
        }
        return pairing;
    }

    private async Task<Pairing?> EndAskAsync(DbConnection connection, DbTransaction transaction, string uid)
    {
        if (await TakeAsync(connection, transaction, uid) is { } pairing)
        {
            return pairing;
        }
        await Execute(connection, transaction, "UPDATE room_waiting SET polling_until = @now WHERE uid = @uid",
            ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("uid", uid));
        return null;
    }

    /// <summary>A code no room holds now and no other pairing was given. (A room created at random under it in the
    /// next moments is as unlikely as any two random codes meeting.)</summary>
    private static async Task<string> FreeCodeAsync(DbConnection connection, DbTransaction transaction)
    {
        for (var attempt = 0; ; attempt++)
        {
            var code = string.Concat(Enumerable.Range(0, 4).Select(_ => Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]));
            await using var check = ServerDatabase.Command(connection, transaction,
                "SELECT COUNT(*) FROM room_documents WHERE collection = 'RoomIDs' AND id = @code AND present = @yes",
                ("code", code), ("yes", true));
            var taken = Convert.ToInt64(await check.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) > 0;
            await using var given = ServerDatabase.Command(connection, transaction, "SELECT COUNT(*) FROM room_waiting WHERE code = @code", ("code", code));
            taken |= Convert.ToInt64(await given.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) > 0;
            if (!taken || attempt >= 50)
            {
                return code;
            }
        }
    }

    private async Task<T> LockedAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        // SQLite: the transaction starts IMMEDIATE, taking the one writer lock at once.
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        if (database.Kind == DatabaseKind.Postgres)
        {
            await Execute(connection, transaction, "SELECT pg_advisory_xact_lock(hashtextextended('rooms/anyone', 0))");
        }
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancellation);
        return result;
    }

    private static async Task Execute(DbConnection connection, DbTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = ServerDatabase.Command(connection, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }
}
