using SkiaSharp;

namespace Stackline.ArtGen.Drawing;

/// <summary>
/// How a symbol's parts are coloured. Symbols describe their parts (bodies, lines, accents) in a
/// 100-unit box centred on the origin; the painter decides fills, outlines and glow.
/// </summary>
public sealed class SymbolPainter
{
    private readonly SKCanvas _canvas;

    public SymbolPainter(SKCanvas canvas, SKColor fill, SKColor ink, SKColor accent, float outline = 5f, bool glow = false)
    {
        _canvas = canvas;
        Fill = fill;
        Ink = ink;
        Accent = accent;
        Outline = outline;
        Glow = glow;
    }

    public SKColor Fill { get; }

    public SKColor Ink { get; }

    public SKColor Accent { get; }

    public float Outline { get; }

    public bool Glow { get; }

    public SKCanvas Canvas => _canvas;

    /// <summary>A filled body with an outline.</summary>
    public void Body(SKPath path, SKColor? fill = null)
    {
        using var paint = Paints.Fill(fill ?? Fill);
        _canvas.DrawPath(path, paint);
        Stroke(path, Outline);
    }

    /// <summary>A drawn line in the ink colour (or the glow colour).</summary>
    public void Line(SKPath path, float width) => Stroke(path, width);

    /// <summary>A small part in the accent colour, outlined like a body.</summary>
    public void AccentBody(SKPath path) => Body(path, Accent);

    /// <summary>A stroke without outline, in the accent colour.</summary>
    public void AccentLine(SKPath path, float width)
    {
        using var paint = Paints.Stroke(Accent, width);
        _canvas.DrawPath(path, paint);
    }

    private void Stroke(SKPath path, float width)
    {
        if (Glow)
        {
            using var halo = Paints.Stroke(Ink.WithAlpha(0x90), width * 2.4f);
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.4f);
            _canvas.DrawPath(path, halo);
        }
        using var paint = Paints.Stroke(Ink, width);
        _canvas.DrawPath(path, paint);
    }
}
