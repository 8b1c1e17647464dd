using System.Text;
using SkiaSharp;

namespace Stackline.ArtGen.Output;

/// <summary>Writes the generated files under one resource root and remembers the pictures for the contact sheet.</summary>
public sealed class AssetSink
{
    private readonly string _root;
    private readonly List<string> _pictures = [];
    private readonly List<string> _files = [];

    public AssetSink(string root)
    {
        _root = root;
    }

    public string Root => _root;

    /// <summary>Resource-relative paths of every picture written, in writing order.</summary>
    public IReadOnlyList<string> Pictures => _pictures;

    /// <summary>Resource-relative paths of every file written, in writing order.</summary>
    public IReadOnlyList<string> Files => _files;

    public void Picture(string relativePath, int width, int height, Action<SKCanvas> draw, bool opaque = false)
    {
        Write(relativePath, PngWriter.Render(width, height, draw, opaque));
        _pictures.Add(relativePath);
    }

    public void Text(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(_root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        _files.Add(relativePath);
    }
}
