using System.Collections.Concurrent;
using Stackline.Platform;

namespace Stackline.TestSupport;

/// <summary>Credentials in memory, for tests that do not look at the protection itself.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly ConcurrentDictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public bool Set(string name, string value)
    {
        _values[name] = value;
        return true;
    }

    public bool Delete(string name)
    {
        _values.TryRemove(name, out _);
        return true;
    }
}
