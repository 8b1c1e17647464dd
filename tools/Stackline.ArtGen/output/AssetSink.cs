using System.Text;
using SkiaSharp;

namespace Stackline.ArtGen.Output;

/// <summary>
/// Writes the generated files under one resource root and remembers the pictures for the contact
/// sheet. Pictures are queued and drawn in parallel by <see cref="Flush"/>; each draws on its own
/// canvas, so the bytes do not depend on the order they finish in.
/// </summary>
public sealed class AssetSink
{
    private readonly string _root;
    private readonly List<string> _pictures = [];
    private readonly List<string> _files = [];
    private readonly List<(string Path, int Width, int Height, float Density, Action<SKCanvas> Draw, bool Opaque)> _queued = [];

    public AssetSink(string root)
    {
        _root = root;
    }

    public string Root => _root;

    /// <summary>Resource-relative paths of every picture, in the order they were asked for.</summary>
    public IReadOnlyList<string> Pictures => _pictures;

    /// <summary>Resource-relative paths of every file, in the order they were asked for.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>
    /// Queues a picture drawn in design units of <paramref name="width"/> by <paramref name="height"/> and
    /// stored at <paramref name="density"/> pixels per unit (see <see cref="Sprites.Density"/>).
    /// </summary>
    public void Picture(string relativePath, int width, int height, Action<SKCanvas> draw, bool opaque = false, float density = 1f)
    {
        _queued.Add((relativePath, width, height, density, draw, opaque));
        _pictures.Add(relativePath);
        _files.Add(relativePath);
    }

    public void Text(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));

    public void Write(string relativePath, byte[] bytes)
    {
        Store(relativePath, bytes);
        _files.Add(relativePath);
    }

    /// <summary>Draws and writes every queued picture.</summary>
    public void Flush()
    {
        var jobs = _queued.ToArray();
        _queued.Clear();
        Parallel.ForEach(jobs, job =>
        {
            var (w, h) = PixelSize(job.Width, job.Height, job.Density);
            Store(job.Path, PngWriter.Render(w, h, c =>
            {
                c.Scale(job.Density);
                job.Draw(c);
            }, job.Opaque));
        });
    }

    /// <summary>The stored size of a picture: its design size times the density, rounded to whole pixels.</summary>
    public static (int Width, int Height) PixelSize(int width, int height, float density) =>
        ((int)MathF.Round(width * density), (int)MathF.Round(height * density));

    private void Store(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(_root, relativePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
