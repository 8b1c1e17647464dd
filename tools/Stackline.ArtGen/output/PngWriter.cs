using SkiaSharp;

namespace Stackline.ArtGen.Output;

/// <summary>Renders a picture into a bitmap and encodes it as PNG with fixed settings, so the bytes never vary.</summary>
public static class PngWriter
{
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 9);

    public static byte[] Render(int width, int height, Action<SKCanvas> draw, bool opaque = false)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(opaque ? SKColors.Black : SKColors.Transparent);
            draw(canvas);
        }
        if (!opaque)
        {
            ClearAlphaNoise(bitmap);
        }
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    // Anti-aliased edges and blurred glows leave near-invisible pixels everywhere; snapping them
    // to full transparency keeps the files small and the compression stable.
    private static void ClearAlphaNoise(SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        for (var i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i + 3] < 3)
            {
                pixels[i] = 0;
                pixels[i + 1] = 0;
                pixels[i + 2] = 0;
                pixels[i + 3] = 0;
            }
        }
    }
}
