namespace Stackline.Game.Tests.Shell;

/// <summary>A test that needs a display (it opens the game's window); skipped where none is set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: the window test runs under Xvfb (.ci/run)";
        }
    }
}

/// <summary>A table of cases that each need a display; skipped where none is set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: the window test runs under Xvfb (.ci/run)";
        }
    }
}

/// <summary>
/// A window test that interrupts a game it started. A process started with SIGINT ignored (a background job of a shell
/// without job control) passes that on to its children, and a game started that way rightly keeps ignoring it.
/// </summary>
public sealed class InterruptibleWindowFactAttribute : FactAttribute
{
    public InterruptibleWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: the window test runs under Xvfb (.ci/run)";
        }
        else if (InterruptIgnored())
        {
            Skip = "SIGINT is ignored by this test run (started in the background without job control), so its games ignore it too";
        }
    }

    private static bool InterruptIgnored()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path))
        {
            return false;
        }

        var line = File.ReadLines(path).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, null, out var mask)
            && (mask & (1UL << (2 - 1))) != 0;
    }
}

/// <summary>A window test that runs a PostgreSQL cluster of its own; skipped where there is no display or no PostgreSQL server binaries.</summary>
public sealed class PostgresWindowFactAttribute : FactAttribute
{
    public const string NoBinaries = "no PostgreSQL server binaries (/usr/lib/postgresql/*/bin/initdb): the test runs a cluster of its own";

    public PostgresWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no DISPLAY: the window test runs under Xvfb (.ci/run)";
        }
        else if (Online.PrivatePostgres.Binaries is null)
        {
            Skip = NoBinaries;
        }
    }
}
