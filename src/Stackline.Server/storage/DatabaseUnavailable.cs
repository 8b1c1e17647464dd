using System.Net.Sockets;
using Npgsql;

namespace Stackline.Server.Storage;

/// <summary>Tells a database that is not answering (restarting, unreachable, out of connections) from a fault of
/// the request itself: the first is worth a retry in a moment (HTTP 503 with Retry-After), the second is not.</summary>
public static class DatabaseUnavailable
{
    /// <summary>What a client is told to wait before it tries again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    public static bool Is(Exception? error)
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case PostgresException postgres:
                    return IsUnavailableState(postgres.SqlState);
                case NpgsqlException { IsTransient: true }:
                case SocketException:
                case TimeoutException:
                case DatabaseUnavailableException:
                    return true;
                case NpgsqlException npgsql when npgsql.InnerException is null or IOException or EndOfStreamException:
                    // Npgsql's own failures without a server answer: the pool exhausted, a broken connection.
                    return true;
            }
        }
        return false;
    }

    /// <summary>Connection exceptions (08), insufficient resources such as "too many clients" (53), and the server
    /// shutting down, crashing or starting up (57P01-57P03).</summary>
    private static bool IsUnavailableState(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) || state.StartsWith("53", StringComparison.Ordinal)
        || state is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow;
}

/// <summary>A write that could not reach the database; nothing of it was committed.</summary>
public sealed class DatabaseUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
