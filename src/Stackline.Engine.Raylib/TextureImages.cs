using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Stackline.Engine.RaylibHost;

/// <summary>Decoded pictures brought to the size they go to the GPU at; CPU only, so any thread.</summary>
internal static class TextureImages
{
    /// <summary>Shrinks a decoded picture to <paramref name="scale"/> of its file's size (nothing at 1 or for a failed decode).</summary>
    public static void Shrink(ref RlImage image, Texture texture, float scale)
    {
        if (scale >= 1f || image.Width <= 0 || image.Height <= 0)
        {
            return;
        }

        var (width, height) = TextureSizing.SizeAt(texture, scale);
        if (width < image.Width || height < image.Height)
        {
            // Filtered, not sampled: every file pixel counts, so thin lines survive the shrink.
            Raylib.ImageResize(ref image, width, height);
        }
    }

    /// <summary>
    /// Adds the picture's mipmaps (nothing for a failed decode). Made on the CPU rather than by the GL: a software
    /// GL makes them on the main thread, slowly, and its first time compiles the blit that makes them (over 100 ms).
    /// </summary>
    public static void Mipmaps(ref RlImage image)
    {
        if (image.Width > 0 && image.Height > 0)
        {
            Raylib.ImageMipmaps(ref image);
        }
    }
}
