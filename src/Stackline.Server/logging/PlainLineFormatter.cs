/*
 * Writes console log entries in the format that ServerApp selects by name. Write sends the pieces
 * of an entry straight to the text writer, passing the message and exception text through OneLine
 * so that line breaks inside them cannot split it. Scopes are not written.
 */
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Stackline.Server.Logging;

/// <summary>One plain line per entry: UTC time, level, category, message; an exception adds its type and message
/// only (a stack trace spreads one entry over many lines).</summary>
public sealed class PlainLineFormatter() : ConsoleFormatter(Name)
{
    /// <summary>
    /// Hides the instance property of the base class, which receives this same value through the
    /// constructor; ServerApp must select the formatter by it.
    /// </summary>
    public new const string Name = "plain";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        // An entry with an empty message is still written when it carries an exception.
        if (string.IsNullOrEmpty(message) && logEntry.Exception is null)
        {
            return;
        }
        textWriter.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        textWriter.Write(' ');
        textWriter.Write(LevelName(logEntry.LogLevel));
        textWriter.Write(' ');
        textWriter.Write(logEntry.Category);
        textWriter.Write(": ");
        textWriter.Write(OneLine(message));
        if (logEntry.Exception is { } error)
        {
            textWriter.Write(" (");
            textWriter.Write(error.GetType().Name);
            textWriter.Write(": ");
            textWriter.Write(OneLine(error.Message));
            textWriter.Write(')');
        }
        textWriter.Write('\n');
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Critical => "CRITICAL",
        _ => "NONE",
    };

    /// <summary>
    /// A CRLF pair counts as one line ending, so "a\r\nb" becomes "a b".
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
