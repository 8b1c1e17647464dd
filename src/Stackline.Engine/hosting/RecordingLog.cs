/*
 * Keeps every written line in one list under one lock, so threads can write while others read or
 * search it.
 */
namespace Stackline.Engine;

/// <summary>A log that keeps its lines in memory (headless runs) and can echo them to another log.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Lock _lock = new();

    public RecordingLog(ILog? echo = null)
    {
        Echo = echo;
    }

    public ILog? Echo { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lock)
            {
                // A copy, so a caller can enumerate it while later writes change the list.
                return _lines.ToArray();
            }
        }
    }

    public bool Contains(string message)
    {
        lock (_lock)
        {
            return _lines.Exists(l => l.Message == message);
        }
    }

    /// <summary>
    /// Matches the whole message, case-sensitively and at any level.
    /// </summary>
    public int Count(string message)
    {
        lock (_lock)
        {
            return _lines.Count(l => l.Message == message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
        {
            _lines.Add((level, message));
        }

        // Runs outside the lock, so a slow echo blocks no other thread; concurrent writes may
        // therefore reach it in a different order than the list's.
        Echo?.Write(level, message);
    }
}
