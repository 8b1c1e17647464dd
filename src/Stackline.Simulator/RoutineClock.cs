using System.Collections;
using Stackline.Platform;

namespace Stackline.Simulator;

/// <summary>Runs timed sequences on simulated time: jumps straight to the next wake-up instead of waiting.</summary>
public sealed class RoutineClock
{
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly List<(IEnumerator Routine, double WakeAt, long Order)> _waiting = new();
    private long _order;

    public double Now { get; private set; }

    public long Steps { get; private set; }

    /// <summary>Runs the routine up to its first wait, as the engine does when a routine is started.</summary>
    public void Start(IEnumerator routine) => Step(routine);

    /// <summary>Resumes routines in wake order until none is left or the step limit is reached; false on the limit.</summary>
    public bool RunUntilIdle(long maxSteps)
    {
        while (_waiting.Count > 0)
        {
            if (Steps >= maxSteps)
            {
                return false;
            }

            var next = 0;
            for (var i = 1; i < _waiting.Count; i++)
            {
                if (_waiting[i].WakeAt < _waiting[next].WakeAt
                    || (_waiting[i].WakeAt == _waiting[next].WakeAt && _waiting[i].Order < _waiting[next].Order))
                {
                    next = i;
                }
            }

            var (routine, wakeAt, _) = _waiting[next];
            _waiting.RemoveAt(next);
            Now = Math.Max(Now, wakeAt);
            Step(routine);
        }

        return true;
    }

    private void Step(IEnumerator routine)
    {
        Steps++;
        if (!routine.MoveNext())
        {
            return;
        }

        var delay = routine.Current switch
        {
            WaitForSeconds wait => wait.Seconds,
            _ => FrameSeconds,
        };
        _waiting.Add((routine, Now + delay, _order++));
    }
}
