using Stackline.Platform;

namespace Stackline.Core.Tests.Support;

public sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add($"{level}: {message}");
}

/// <summary>Plays back the given numbers (each clamped into the asked range), then repeats the last one.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private int _next;

    public List<(int Min, int Max)> Calls { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        Calls.Add((minInclusive, maxExclusive));
        var value = values.Length == 0 ? minInclusive : values[Math.Min(_next++, values.Length - 1)];
        return maxExclusive <= minInclusive ? minInclusive : Math.Clamp(value, minInclusive, maxExclusive - 1);
    }
}

/// <summary>Time stands still unless a test moves it: the search budget never cuts a search by accident.</summary>
public sealed class ManualStopwatchFactory : IStopwatchFactory
{
    public double Now { get; set; }

    public IStopwatch StartNew() => new Watch(this, Now);

    private sealed class Watch(ManualStopwatchFactory clock, double start) : IStopwatch
    {
        public double ElapsedMilliseconds => clock.Now - start;

        public void Stop()
        {
        }
    }
}

public sealed class FuncRandom(Func<int, int, int> pick) : IRandomSource
{
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : pick(minInclusive, maxExclusive);
}
