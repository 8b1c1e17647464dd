namespace Stackline.Engine;

/// <summary>A list of listeners invoked in the order they were added (click listeners and the like).</summary>
public sealed class EngineEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // A listener may add or remove listeners (a panel change rewires buttons), so run over a copy.
        foreach (var l in _listeners.ToArray())
        {
            l();
        }
    }
}

/// <summary>A list of listeners taking a value (value changes of toggles, sliders, inputs).</summary>
public sealed class EngineEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            l(value);
        }
    }
}
