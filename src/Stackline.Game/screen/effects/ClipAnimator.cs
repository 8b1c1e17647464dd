using Stackline.Engine;
using Stackline.Platform;

namespace Stackline.Game.Screen;

/// <summary>
/// Named states played on one screen object: each state is a clip of a given length that samples its
/// properties as a pure function of the time into it; triggers move to a state at once. The first state added
/// is the resting one. A clip that does not loop holds its last frame.
/// </summary>
public sealed class ClipAnimator : Component
{
    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private State? _current;
    private float _time;

    public string? CurrentStateName => _current?.Name;

    public float CurrentStateTime => _time;

    public ClipAnimator AddState(string name, float length, Action<float>? sample = null, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var state = new State(name, length, sample, loop);
        if (!_states.TryAdd(name, state))
        {
            throw new ArgumentException($"the animator already has a state \"{name}\"", nameof(name));
        }

        if (_current == null)
        {
            Enter(state);
        }

        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public ClipAnimator AddTrigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    /// <summary>Moves to the trigger's state (starting it over); an unknown trigger is logged and dropped.</summary>
    public bool SetTrigger(string trigger)
    {
        if (!_triggers.TryGetValue(trigger, out var state))
        {
            Engine.Log.Warning($"Animator on '{Owner.Name}' has no trigger \"{trigger}\"");
            return false;
        }

        Play(state);
        return true;
    }

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var target))
        {
            throw new KeyNotFoundException($"the animator on '{Owner.Name}' has no state \"{state}\"");
        }

        Enter(target);
    }

    /// <summary>The current state's length in seconds; there is only layer 0.</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(layer, 0);
        return _current?.Length ?? 0f;
    }

    protected override void Update(float deltaTime)
    {
        if (_current is not { } state)
        {
            return;
        }

        _time += deltaTime;
        if (state.Loop && state.Length > 0f)
        {
            _time %= state.Length;
        }
        else
        {
            _time = MathF.Min(_time, state.Length);
        }

        state.Sample?.Invoke(_time);
    }

    private void Enter(State state)
    {
        _current = state;
        _time = 0f;
        state.Sample?.Invoke(0f);
    }

    private sealed record State(string Name, float Length, Action<float>? Sample, bool Loop);
}
