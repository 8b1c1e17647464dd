namespace Stackline.Engine;

/// <summary>
/// A picture file known by its path and pixel size. The window host uploads it to the GPU before the first frame
/// of a scene that shows it (or when first drawn) and keeps its handle here, and clears the handle when it frees the
/// GPU copy, so the next draw uploads it again; the headless host never does.
/// </summary>
public sealed class Texture
{
    public Texture(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The host's uploaded texture, set by the host.</summary>
    public object? HostHandle { get; set; }
}
