/*
 * Keeps the started routines and drives each one's stack of nested iterators. Start runs a routine
 * up to its first wait at once; from then on Frame resumes those that IsDue finds ready, and
 * Advance runs each to its next wait. Stopping only clears IsRunning, and the entry stays in the
 * list until the end of the next Frame.
 */
using System.Collections;
using Stackline.Platform;

namespace Stackline.Engine;

/// <summary>Resumes routines once per frame after the components' per-frame step.</summary>
public sealed class RoutineRunner
{
    // A small tolerance so a wait of 0.6 s under a 1/60 s step ends on frame 36, not 37, despite rounding.
    private const double TimeEpsilon = 1e-9;

    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(GameEngine engine)
    {
        _engine = engine;
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _routines)
            {
                if (r.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.Stage == ComponentStage.Destroyed)
        {
            throw new InvalidOperationException("Cannot start a routine on a destroyed component.");
        }

        var routine = new Routine(owner, body);
        // Listed before its first step, so a StopAll called from within the body already finds it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopScene(Scene scene)
    {
        foreach (var r in _routines)
        {
            // Goes by the scene the owner's object is in now, so routines on objects moved to the
            // kept scene carry on.
            if (r.Owner.Owner.Scene == scene)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void Frame()
    {
        // Routines started during this loop land beyond count; Start has already advanced them, so
        // they are not stepped twice in one frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && IsDue(r))
            {
                Advance(r);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsDue(Routine r)
    {
        if (r.WaitingFor != null)
        {
            // A stopped or failed routine counts as ended too. The waiter resumes in the same
            // frame if it stands later in the list than the one that ended, otherwise on the next.
            return !r.WaitingFor.IsRunning;
        }

        // Both tests must pass, so even a wait of 0 seconds lasts until the next frame.
        return _engine.Time.FrameCount >= r.ResumeFrame && _engine.Time.Time + TimeEpsilon >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        r.WaitingFor = null;
        while (r.IsRunning)
        {
            // Checked before every step, since the previous step may have destroyed the owner.
            if (r.Owner.Stage == ComponentStage.Destroyed)
            {
                r.IsRunning = false;
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested iterator ends the whole routine; the iterators that
                // yielded it are not resumed.
                r.IsRunning = false;
                _engine.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Owner.Name}' failed: {e}");
                return;
            }

            if (!moved)
            {
                // The iterator beneath goes on in the same frame, so a finished nested sequence
                // costs no extra wait.
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                case WaitForNextFrame:
                    r.ResumeFrame = _engine.Time.FrameCount + 1;
                    r.ResumeAt = 0;
                    return;
                case WaitForSeconds wait:
                    r.ResumeFrame = _engine.Time.FrameCount + 1;
                    r.ResumeAt = _engine.Time.Time + wait.Seconds;
                    return;
                case Routine other:
                    if (other.IsRunning)
                    {
                        r.WaitingFor = other;
                        return;
                    }

                    // The other routine has already ended, so this one goes on without losing a
                    // frame.
                    continue;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                // Any other yielded value waits one frame, like null.
                default:
                    r.ResumeFrame = _engine.Time.FrameCount + 1;
                    r.ResumeAt = 0;
                    return;
            }
        }
    }
}
