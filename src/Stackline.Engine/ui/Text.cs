using System.Numerics;

namespace Stackline.Engine;

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Text in the bundled font, aligned in the object's rectangle; lines break at '\n'.</summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;
    private string[] _lines = [string.Empty];

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (value == _value)
            {
                return;
            }

            _value = value;
            _lines = value.Split('\n');
        }
    }

    /// <summary>Font size in the canvas's units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>
    /// Shrink the font (down to a third) when the longest line is wider than the rectangle, or when a block of
    /// several lines is taller than it (a single line may stand out of a slim rectangle, as labels do).
    /// </summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Spacing between line tops, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    protected internal override void Draw(IRenderer renderer, RectF rect, float scale, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f || _value.Length == 0)
        {
            return;
        }

        var size = FontSize * scale;
        var widest = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, renderer.MeasureText(line, size).X);
        }

        var lineStep = size * LineSpacing;
        var blockHeight = (lineStep * (_lines.Length - 1)) + size;
        if (ShrinkToFit)
        {
            var factor = 1f;
            if (widest > rect.Width && widest > 0f)
            {
                factor = rect.Width / widest;
            }

            if (_lines.Length > 1 && blockHeight > rect.Height)
            {
                factor = MathF.Min(factor, rect.Height / blockHeight);
            }

            factor = MathF.Max(factor, 1f / 3f);
            size *= factor;
            lineStep *= factor;
            blockHeight *= factor;
        }

        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - blockHeight) / 2f),
            _ => rect.YMax - blockHeight,
        };

        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            var width = column == 0 ? 0f : renderer.MeasureText(line, size).X;
            var left = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) / 2f),
                _ => rect.XMax - width,
            };
            renderer.DrawText(line, new Vector2(left, top + (i * lineStep)), size, color);
        }
    }
}
