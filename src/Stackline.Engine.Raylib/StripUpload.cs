using System.Runtime.InteropServices;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Uploads a decoded picture with its mipmaps a band of rows at a time, so a big picture can reach the GPU over several
/// frames instead of stalling one. Only 8-bit RGB and RGBA pictures go in bands, and only where the system GL library
/// exports <c>glTexSubImage2D</c>; <see cref="Supports"/> says whether a picture can.
/// </summary>
internal sealed unsafe class StripUpload
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgb = 0x1907;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage = FindTexSubImage();

    private readonly RlImage _image;
    private readonly int _bytesPerPixel;
    private uint _id;
    private int _level;
    private int _row;
    private long _levelOffset;

    public StripUpload(RlImage image)
    {
        _image = image;
        _bytesPerPixel = image.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 3;
    }

    public static bool Supports(RlImage image) =>
        TexSubImage != null && image.Data != null && image.Width > 0 && image.Height > 0 &&
        image.Format is PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedR8G8B8;

    public bool Allocated => _id != 0 || Done;

    public bool Done => _level >= Math.Max(1, _image.Mipmaps);

    /// <summary>
    /// Makes the GPU storage for every level, to be filled by <see cref="Step"/>. Under a software GL this is most of
    /// an upload's cost, and it cannot be split.
    /// </summary>
    public void Allocate()
    {
        _id = Rlgl.LoadTexture(null, _image.Width, _image.Height, _image.Format, Math.Max(1, _image.Mipmaps));
        if (_id == 0)
        {
            _level = int.MaxValue;
        }
    }

    /// <summary>Uploads up to <paramref name="pixels"/> pixels (at least one row) and gives how many went; main thread only.</summary>
    public long Step(long pixels)
    {
        var sent = 0L;
        if (!Allocated)
        {
            Allocate();
        }

        if (Done)
        {
            return 0;
        }

        Rlgl.EnableTexture(_id);
        while (!Done && pixels > 0)
        {
            var (width, height) = LevelSize(_level);
            var rows = (int)Math.Clamp(pixels / width, 1, height - _row);
            var data = (byte*)_image.Data + _levelOffset + ((long)_row * width * _bytesPerPixel);
            TexSubImage(GlTexture2D, _level, 0, _row, width, rows, _bytesPerPixel == 4 ? GlRgba : GlRgb, GlUnsignedByte, data);
            pixels -= (long)rows * width;
            sent += (long)rows * width;
            _row += rows;
            if (_row == height)
            {
                _levelOffset += (long)width * height * _bytesPerPixel;
                _level++;
                _row = 0;
            }
        }

        Rlgl.DisableTexture();
        return sent;
    }

    /// <summary>The finished texture (empty when the GPU refused the storage).</summary>
    public Texture2D Result() => _id == 0
        ? default
        : new Texture2D { Id = _id, Width = _image.Width, Height = _image.Height, Mipmaps = Math.Max(1, _image.Mipmaps), Format = _image.Format };

    // Each level halves the one above, rounding down, never below one pixel: the sizes the image's mipmaps were made at.
    private (int Width, int Height) LevelSize(int level) =>
        (Math.Max(1, _image.Width >> level), Math.Max(1, _image.Height >> level));

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> FindTexSubImage()
    {
        // A GL 1.1 entry point, exported by the system library itself; it acts on the context current on this thread.
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexSubImage2D", out var function))
            {
                return (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)function;
            }
        }

        return null;
    }
}
