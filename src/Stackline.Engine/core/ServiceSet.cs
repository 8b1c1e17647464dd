namespace Stackline.Engine;

/// <summary>Services registered by type (key-value store, audio, localisation, link opener), set up by the host.</summary>
public sealed class ServiceSet
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? Find<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Get<T>()
        where T : class => Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with the engine.");
}
