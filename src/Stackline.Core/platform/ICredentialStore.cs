namespace Stackline.Platform;

/// <summary>
/// Protected storage for credentials (login tokens, refresh credentials): kept apart from the key-value store,
/// protected at rest, durable as soon as a call returns true. Values never reach a log.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The stored value, or null when none is stored (or the store could not be read; that is logged).</summary>
    string? Get(string name);

    /// <summary>Stores the value durably; false (logged, without the value) when it could not be written.</summary>
    bool Set(string name, string value);

    /// <summary>Removes the value durably; true also when there was none.</summary>
    bool Delete(string name);
}
