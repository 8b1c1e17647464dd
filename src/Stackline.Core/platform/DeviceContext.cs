using Models;

namespace Stackline.Platform;

/// <summary>
/// What belongs to one device rather than to the process: its services (store, random source, stopwatch, log),
/// its start duel and the components that are "the one live" of their kind. An engine owns one and makes it
/// current while it runs; the program-wide names (<see cref="GameServices.Current"/>, <see cref="TurnManager"/>)
/// read the current one.
/// </summary>
public sealed class DeviceContext
{
    // The device whose engine ran last on this thread (kept after its frame, so a test reading the program-wide
    // names between frames sees the device it stepped); a thread that never ran an engine gets its own.
    [ThreadStatic]
    private static DeviceContext? _current;

    [ThreadStatic]
    private static int _depth;

    private readonly Dictionary<Type, object> _live = [];

    public DeviceContext(GameServices? services = null)
    {
        Services = services;
    }

    public static DeviceContext Current => _current ??= new DeviceContext();

    /// <summary>The device's services; null until its composition root sets them.</summary>
    public GameServices? Services { get; set; }

    public DuelChoices Duel { get; } = new();

    /// <summary>
    /// Makes this device current. When the scope ends inside another device's scope, that device comes back;
    /// at the outermost level this one stays current.
    /// </summary>
    public Scope Enter()
    {
        var outer = _depth > 0 ? _current : null;
        _current = this;
        _depth++;
        return new Scope(outer);
    }

    /// <summary>The live instance of a kind on this device (the post-game navigation, for one).</summary>
    public T? Live<T>()
        where T : class => _live.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void SetLive<T>(T? instance)
        where T : class
    {
        if (instance == null)
        {
            _live.Remove(typeof(T));
        }
        else
        {
            _live[typeof(T)] = instance;
        }
    }

    public readonly struct Scope(DeviceContext? outer) : IDisposable
    {
        public void Dispose()
        {
            _depth--;
            if (outer != null)
            {
                _current = outer;
            }
        }
    }
}
