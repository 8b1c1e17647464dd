/*
 * Maps the exception that ended a start to a StartupException with a one-line message and an exit
 * code, and prints it. Of unwraps and classifies the error; ReportAsync writes the message to
 * standard error and hands back the code. Of gives null for a cancellation, so a caller tests for
 * null before it reports.
 */
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Stackline.Server.Hosting;

/// <summary>Turns what stopped a start into one line that says what happened and what to do, and the exit code:
/// 2 for configuration, 1 for the rest. Nothing of a stack trace reaches the output.</summary>
public static class StartupFailure
{
    public static StartupException? Of(Exception error)
    {
        // Peels aggregates while each holds exactly one exception, so the switch sees the cause
        // itself. One that holds two or more stays whole and ends in the last arm, with code 1.
        while (error is AggregateException { InnerExceptions.Count: 1 } aggregate)
        {
            error = aggregate.InnerExceptions[0];
        }

        // The first matching arm wins. PostgresException derives from NpgsqlException, so its arms
        // must stay above the general one: otherwise a refused sign-in (28P01) would give code 1
        // instead of 2.
        return error switch
        {
            StartupException known => known,
            OperationCanceledException => null,
            IOException when error.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                || error.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase) =>
                Failure($"{error.Message.TrimEnd('.')}: stop the program that listens there, or give the server another address with --urls."),
            PostgresException { SqlState: "3D000" } missing =>
                Failure($"PostgreSQL has no such database ({missing.MessageText}): create it, or name another in --postgres."),
            PostgresException { SqlState: "28000" or "28P01" } refused =>
                new StartupException($"PostgreSQL refused the sign-in ({refused.MessageText}): check the user in --postgres and PGPASSWORD or the password file.",
                    StartupException.Configuration),
            NpgsqlException postgres =>
                Failure($"PostgreSQL cannot be reached ({OneLine(postgres.Message)}): start it, or check the host in --postgres."),
            SqliteException sqlite =>
                Failure($"The SQLite database in the data folder cannot be used ({OneLine(sqlite.Message)}): check the folder and its permissions."),
            InvalidOperationException or FormatException or ArgumentException =>
                new StartupException(OneLine(error.Message), StartupException.Configuration),
            _ => Failure($"The server could not start: {OneLine(error.Message)}"),
        };
    }

    public static async Task<int> ReportAsync(StartupException failure)
    {
        await Console.Error.WriteLineAsync("ERROR Stackline.Server: " + failure.Message);
        return failure.ExitCode;
    }

    private static StartupException Failure(string message) => new(message, StartupException.Failure);

    /// <summary>
    /// Driver messages can span lines; each line break becomes a space.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
