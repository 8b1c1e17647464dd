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
