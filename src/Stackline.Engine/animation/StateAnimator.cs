using Stackline.Engine.Tweening;

namespace Stackline.Engine.Animation;

/// <summary>
/// Named states and the triggers that move between them, for one screen object. The first state added is
/// the one it starts in. Changes are immediate: after <see cref="SetTrigger"/> or <see cref="Play"/> the
/// current state (and its length) is already the new one, and the new clip's first frame is applied.
/// Clip events fire during <see cref="Step"/>, in time order.
/// </summary>
public sealed class StateAnimator
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<(string Trigger, string? From, string To)> _transitions = [];
    private AnimatorState? _default;
    private AnimatorState? _current;
    private double _time;
    private int _nextEvent;
    private int _entries;

    public string? CurrentStateName => Current?.Name;

    /// <summary>Seconds of clip time into the current state.</summary>
    public float CurrentStateTime
    {
        get
        {
            _ = Current;
            return (float)_time;
        }
    }

    /// <summary>0 at the start of the current state, 1 at its end.</summary>
    public float NormalizedTime => Current is { Clip.Length: > 0 } state ? (float)(_time / state.Clip.Length) : 1f;

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    private AnimatorState? Current
    {
        get
        {
            if (_current is null && _default is not null)
            {
                Enter(_default, 0);
            }

            return _current;
        }
    }

    public StateAnimator AddState(string name, AnimationClip clip, string? next = null, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, next, speed);
        if (!_states.TryAdd(name, state))
        {
            throw new ArgumentException($"the animator already has a state \"{name}\"", nameof(name));
        }

        _default ??= state;
        return this;
    }

    /// <summary>A state that animates nothing and only lasts <paramref name="length"/> seconds.</summary>
    public StateAnimator AddState(string name, float length, string? next = null) =>
        AddState(name, new AnimationClip(name, length), next);

    /// <summary>
    /// <paramref name="trigger"/> moves to <paramref name="to"/> from <paramref name="from"/>, or from any state
    /// when <paramref name="from"/> is null. Transitions from the current state are tried before those from any state.
    /// </summary>
    public StateAnimator AddTransition(string trigger, string to, string? from = null)
    {
        _transitions.Add((trigger, from, to));
        return this;
    }

    public bool IsInState(string name) => string.Equals(CurrentStateName, name, StringComparison.Ordinal);

    /// <summary>The current state's length in game seconds. Only layer 0 exists.</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        if (layer != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "the animator has one layer, 0");
        }

        return Current?.Length ?? 0f;
    }

    /// <summary>
    /// Takes the trigger's transition at once (a transition into the current state starts it over). A trigger
    /// no transition takes from here is dropped, not kept for later, and false is returned.
    /// </summary>
    public bool SetTrigger(string trigger)
    {
        var from = Current?.Name;
        var to = FindTransition(trigger, from) ?? FindTransition(trigger, null);
        if (to is null)
        {
            return false;
        }

        Enter(StateNamed(to), 0);
        return true;
    }

    /// <summary>Plays <paramref name="state"/> from <paramref name="normalizedTime"/> (0 = its start), whatever is playing.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var target = StateNamed(state);
        Enter(target, Math.Clamp(normalizedTime, 0f, 1f) * ClockTime.Seconds(target.Clip.Length));
    }

    public void Step(double seconds)
    {
        if (Current is not { } playing)
        {
            return;
        }

        _time += seconds * playing.Speed;
        var hops = 0;
        while (true)
        {
            var state = _current!;
            var entries = _entries;
            var length = ClockTime.Seconds(state.Clip.Length);
            if (_time < length - ClockTime.Epsilon)
            {
                if (!FireEventsUpTo(_time, entries))
                {
                    return;
                }

                break;
            }

            if (!FireEventsUpTo(length, entries))
            {
                return;
            }

            if (state.Next is not null && hops++ <= _states.Count)
            {
                var leftoverSeconds = (_time - length) / state.Speed;
                Enter(StateNamed(state.Next), 0);
                _time = Math.Max(0, leftoverSeconds) * _current!.Speed;
                continue;
            }

            if (state.Clip.Loop && length > 0)
            {
                // A time a hair short of the end counts as one whole cycle, never as none.
                var cycles = Math.Max(1, Math.Floor((_time + ClockTime.Epsilon) / length));
                _time = Math.Max(0, _time - (length * cycles));
                _nextEvent = 0;
                continue;
            }

            _time = length;
            break;
        }

        _current!.Clip.Sample((float)_time);
    }

    private string? FindTransition(string trigger, string? from)
    {
        foreach (var (name, source, to) in _transitions)
        {
            if (string.Equals(name, trigger, StringComparison.Ordinal) && string.Equals(source, from, StringComparison.Ordinal))
            {
                return to;
            }
        }

        return null;
    }

    private AnimatorState StateNamed(string name) =>
        _states.TryGetValue(name, out var state)
            ? state
            : throw new KeyNotFoundException($"the animator has no state \"{name}\" (it has: {string.Join(", ", _states.Keys)})");

    private void Enter(AnimatorState state, double time)
    {
        _current = state;
        _time = time;
        _entries++;
        _nextEvent = 0;
        while (_nextEvent < state.Clip.EventCount && state.Clip.EventTime(_nextEvent) < time)
        {
            _nextEvent++;
        }

        state.Clip.Sample((float)time);
    }

    /// <summary>Fires the current clip's events up to <paramref name="time"/>; false when one of them changed the state.</summary>
    private bool FireEventsUpTo(double time, int entries)
    {
        var clip = _current!.Clip;
        while (_nextEvent < clip.EventCount && clip.EventTime(_nextEvent) <= time)
        {
            clip.FireEvent(_nextEvent++);
            if (_entries != entries)
            {
                return false;
            }
        }

        return true;
    }
}
