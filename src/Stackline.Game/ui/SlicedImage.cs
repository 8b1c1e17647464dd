using Stackline.Engine;

namespace Stackline.Game.Ui;

/// <summary>
/// Border insets of a stretchable picture, in texture pixels, and how many of those pixels make one unit of its
/// design: a picture stored at twice the resolution has twice the insets and 2 pixels per unit.
/// </summary>
public readonly record struct SliceInsets(float Left, float Top, float Right, float Bottom, float PixelsPerUnit = 1f)
{
    /// <summary>Canvas units per texture pixel of the borders, at a border scale of 1 (insets missing read as 1).</summary>
    public float UnitsPerPixel => PixelsPerUnit > 0f ? 1f / PixelsPerUnit : 1f;
}

/// <summary>
/// A picture stretched by its middle only: the corners keep their size and the edges stretch one way, so
/// rounded buttons and panels stay crisp at any size. Without a sprite it is a plain rectangle. The nine pieces
/// turn together with the rectangle's rotation, about its pivot.
/// </summary>
public sealed class SlicedImage : Graphic
{
    public Sprite? Sprite { get; set; }

    public SliceInsets Insets { get; set; }

    /// <summary>Canvas units per design unit of the borders: 1 draws them at their design size.</summary>
    public float BorderScale { get; set; } = 1f;

    protected override void Draw(IRenderer renderer, RectF rect, float scale, float groupAlpha)
    {
        var color = new Color(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A * groupAlpha);
        if (color.A <= 0f)
        {
            return;
        }

        if (Sprite == null)
        {
            DrawRectangle(renderer, rect, rect, color);
            return;
        }

        var src = Sprite.Source;
        var k = BorderScale * Insets.UnitsPerPixel * scale;
        var (l, r) = Fit(Insets.Left * k, Insets.Right * k, rect.Width);
        var (t, b) = Fit(Insets.Top * k, Insets.Bottom * k, rect.Height);
        float[] sx = [src.X, src.X + Insets.Left, src.XMax - Insets.Right, src.XMax];
        float[] sy = [src.Y, src.Y + Insets.Top, src.YMax - Insets.Bottom, src.YMax];
        float[] dx = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        float[] dy = [rect.Y, rect.Y + t, rect.YMax - b, rect.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                if (dw <= 0f || dh <= 0f)
                {
                    continue;
                }

                var source = new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                DrawTexture(renderer, rect, Sprite.Texture, source, new RectF(dx[col], dy[row], dw, dh), color);
            }
        }
    }

    // Borders wider than the rectangle shrink together so the two sides meet in the middle.
    private static (float A, float B) Fit(float a, float b, float length)
    {
        var sum = a + b;
        if (sum <= length || sum <= 0f)
        {
            return (a, b);
        }

        var f = length / sum;
        return (a * f, b * f);
    }
}
