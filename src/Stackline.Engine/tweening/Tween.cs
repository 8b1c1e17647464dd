namespace Stackline.Engine.Tweening;

/// <summary>
/// One property animated over time. A tween is a pure function of its position (elapsed seconds over all
/// loops): stepping, seeking and rewinding all land on the value that position gives, so it can be replayed
/// exactly. Control calls on a killed tween are ignored.
/// </summary>
/// <remarks>
/// Callbacks: <c>OnStart</c> fires each time the tween begins to play after standing still (newly built,
/// paused, rewound or finished), in either direction; <c>OnComplete</c> only when it reaches its end playing
/// forward, or on <see cref="Complete"/>; <c>OnRewind</c> only when playing backwards brings it to its start
/// (never on <see cref="Rewind"/>, so a "back at the start" action cannot fire early).
/// </remarks>
public abstract class Tween
{
    private readonly double _duration;
    private double _position;
    private bool _playing;
    private bool _backwards;
    private bool _complete;
    private bool _startPending;

    protected Tween(float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _duration = ClockTime.Seconds(duration);
    }

    public float Duration => (float)_duration;

    /// <summary>Number of cycles; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    public Ease Ease { get; internal set; } = EaseCurves.Default;

    /// <summary>Values are rounded to whole units before they are written.</summary>
    public bool Snapping { get; internal set; }

    /// <summary>Killed on completion (the default); a kept tween (false) stays and can be replayed.</summary>
    public bool AutoKill { get; internal set; } = true;

    public bool IsPlaying => _playing;

    public bool IsBackwards => _backwards;

    /// <summary>At the end of its last cycle (or ended by <see cref="Complete"/>).</summary>
    public bool IsComplete => _complete;

    public bool IsKilled { get; private set; }

    /// <summary>Elapsed seconds over all cycles.</summary>
    public double Position => _position;

    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : _duration * Loops;

    /// <summary>The screen object the tween belongs to; the tween dies with it.</summary>
    public ScreenObject? Link { get; internal set; }

    /// <summary>Killed, or its linked object destroyed.</summary>
    internal bool IsDead => IsKilled || Link is { IsDestroyed: true };

    internal Action? StartAction { get; set; }

    internal Action? CompleteAction { get; set; }

    internal Action? RewindAction { get; set; }

    internal Action? UpdateAction { get; set; }

    /// <summary>Writes the value for a progress; <paramref name="eased"/> went through the ease, <paramref name="linear"/> did not.</summary>
    protected abstract void Apply(float eased, float linear);

    /// <summary>Resumes in the current direction; does nothing at the end it is heading for.</summary>
    public Tween Play()
    {
        if (IsKilled || _playing)
        {
            return this;
        }

        if (_backwards ? _position <= 0 : _complete)
        {
            return this;
        }

        _playing = true;
        _startPending = false;
        StartAction?.Invoke();
        return this;
    }

    public Tween PlayForward()
    {
        if (!IsKilled)
        {
            _backwards = false;
        }

        return Play();
    }

    public Tween PlayBackwards()
    {
        if (!IsKilled)
        {
            _backwards = true;
        }

        return Play();
    }

    public Tween Pause()
    {
        _playing = false;
        _startPending = false;
        return this;
    }

    /// <summary>Back at the start value, paused, heading forward. Fires no callback.</summary>
    public Tween Rewind()
    {
        if (IsKilled)
        {
            return this;
        }

        _playing = false;
        _startPending = false;
        _backwards = false;
        _complete = false;
        _position = 0;
        Sample();
        return this;
    }

    /// <summary>Rewinds and plays forward.</summary>
    public Tween Restart() => Rewind().PlayForward();

    /// <summary>
    /// Jumps to the end and stops there. A tween without end stops at the end of its current cycle.
    /// Fires <c>OnComplete</c> when <paramref name="withCallbacks"/>; kills the tween when it is not kept.
    /// </summary>
    public Tween Complete(bool withCallbacks = true)
    {
        if (IsKilled || _complete)
        {
            return this;
        }

        _playing = false;
        _startPending = false;
        _position = Loops < 0 ? EndOfCurrentCycle() : TotalDuration;
        _complete = true;
        Sample();
        if (withCallbacks)
        {
            CompleteAction?.Invoke();
        }

        if (AutoKill && _complete)
        {
            Kill();
        }

        return this;
    }

    /// <summary>Stops the tween for good, where it stands (or at its end when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        _playing = false;
        _startPending = false;
        IsKilled = true;
    }

    /// <summary>Seeks to <paramref name="seconds"/> (clamped to the tween's length) without firing callbacks.</summary>
    public Tween Goto(double seconds, bool andPlay = false)
    {
        if (IsKilled)
        {
            return this;
        }

        _playing = false;
        _startPending = false;
        _position = Math.Clamp(seconds, 0, TotalDuration);
        _complete = Loops >= 0 && _position >= TotalDuration;
        Sample();
        return andPlay ? Play() : this;
    }

    internal void BeginPlayingOnFirstStep()
    {
        _playing = true;
        _startPending = true;
    }

    /// <summary>Moves the tween by <paramref name="seconds"/> of game time in its direction.</summary>
    internal void Advance(double seconds)
    {
        if (!_playing || IsKilled)
        {
            return;
        }

        if (IsDead)
        {
            Kill();
            return;
        }

        if (_startPending)
        {
            _startPending = false;
            StartAction?.Invoke();
            if (!_playing || IsKilled)
            {
                return;
            }
        }

        if (_backwards)
        {
            AdvanceBackwards(seconds);
        }
        else
        {
            AdvanceForwards(seconds);
        }
    }

    private void AdvanceForwards(double seconds)
    {
        _position += seconds;
        if (Loops < 0 || _position < TotalDuration - ClockTime.Epsilon)
        {
            Sample();
            UpdateAction?.Invoke();
            return;
        }

        _position = TotalDuration;
        _complete = true;
        _playing = false;
        Sample();
        UpdateAction?.Invoke();
        CompleteAction?.Invoke();
        if (AutoKill && _complete)
        {
            Kill();
        }
    }

    private void AdvanceBackwards(double seconds)
    {
        _complete = false;
        _position -= seconds;
        if (_position > ClockTime.Epsilon)
        {
            Sample();
            UpdateAction?.Invoke();
            return;
        }

        _position = 0;
        _playing = false;
        Sample();
        UpdateAction?.Invoke();
        RewindAction?.Invoke();
    }

    /// <summary>Applies the value of the current position.</summary>
    protected void Sample()
    {
        var (cycle, local) = CycleAt(_position);
        var linear = _duration > 0 ? (float)(local / _duration) : (_complete ? 1f : 0f);
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            linear = 1f - linear;
        }

        Apply(EaseCurves.Evaluate(Ease, linear), linear);
    }

    /// <summary>The cycle a position falls in and the time within it; a cycle's exact end belongs to that cycle.</summary>
    private (long Cycle, double Local) CycleAt(double position)
    {
        if (position <= 0 || _duration <= 0)
        {
            return (0, 0);
        }

        var cycle = (long)Math.Floor(position / _duration);
        var local = position - (cycle * _duration);
        if (local <= 0)
        {
            return (cycle - 1, _duration);
        }

        return (cycle, local);
    }

    private double EndOfCurrentCycle()
    {
        var (cycle, _) = CycleAt(_position);
        return (cycle + 1) * _duration;
    }
}
