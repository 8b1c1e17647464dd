namespace Stackline.Engine;

/// <summary>
/// The textures on the GPU now and the memory each takes there. The window's renderer adds every upload and removes
/// every unload, so the figures are what is on the GPU, not a sum of uploads. Removing a texture clears its handle:
/// a later draw uploads it again rather than drawing from freed GPU memory.
/// </summary>
public sealed class ResidentTextures
{
    private readonly Dictionary<Texture, long> _bytes = [];

    public int Count => _bytes.Count;

    public long Bytes { get; private set; }

    public bool Contains(Texture texture) => _bytes.ContainsKey(texture);

    /// <summary>Records <paramref name="texture"/> as on the GPU under <paramref name="handle"/>; gives the handle it replaces, to free.</summary>
    public object? Add(Texture texture, object handle, long bytes)
    {
        var replaced = Remove(texture);
        texture.HostHandle = handle;
        _bytes[texture] = bytes;
        Bytes += bytes;
        return replaced;
    }

    /// <summary>Takes <paramref name="texture"/> off the books and clears its handle; gives the handle to free (null when it was not on the GPU).</summary>
    public object? Remove(Texture texture)
    {
        if (!_bytes.Remove(texture, out var bytes))
        {
            return null;
        }

        Bytes -= bytes;
        var handle = texture.HostHandle;
        texture.HostHandle = null;
        return handle;
    }

    /// <summary>Removes every texture <paramref name="keep"/> does not hold; gives their handles, to free.</summary>
    public List<object> RemoveAllBut(IReadOnlySet<Texture> keep)
    {
        var gone = new List<Texture>();
        foreach (var texture in _bytes.Keys)
        {
            if (!keep.Contains(texture))
            {
                gone.Add(texture);
            }
        }

        var handles = new List<object>(gone.Count);
        foreach (var texture in gone)
        {
            if (Remove(texture) is { } handle)
            {
                handles.Add(handle);
            }
        }

        return handles;
    }
}
