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

/// <summary>
/// Text in the bundled font, aligned in the object's rectangle; lines break at '\n', and also between words where
/// <see cref="WordWrap"/> is on.
/// </summary>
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

    /// <summary>
    /// Break long lines between words to fit the rectangle's width; with <see cref="ShrinkToFit"/>, the font then
    /// shrinks only as far as the wrapped block needs to fit the height.
    /// </summary>
    public bool WordWrap { get; set; }

    // The last wrap, reused while the text, the size and the width stay the same (a paragraph is measured word by word).
    private (string Value, float Size, float Width, string[] Lines, float Fitted) _wrapped = (string.Empty, 0f, 0f, [], 0f);

    protected internal override void Draw(IRenderer renderer, RectF rect, float scale, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f || _value.Length == 0)
        {
            return;
        }

        var size = FontSize * scale;
        var lines = _lines;
        if (WordWrap)
        {
            (lines, size) = Wrapped(renderer, rect, size);
        }

        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, renderer.MeasureText(line, size).X);
        }

        var lineStep = size * LineSpacing;
        var blockHeight = (lineStep * (lines.Length - 1)) + size;
        if (ShrinkToFit)
        {
            var factor = 1f;
            if (widest > rect.Width && widest > 0f)
            {
                factor = rect.Width / widest;
            }

            if (lines.Length > 1 && blockHeight > rect.Height)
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

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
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

    // Wraps at the given size; when shrinking is allowed and the block is too tall, wraps again at smaller sizes
    // (down to a third) until it fits, since a smaller font also fits more words on a line.
    private (string[] Lines, float Size) Wrapped(IRenderer renderer, RectF rect, float size)
    {
        if (_wrapped.Value == _value && _wrapped.Size == size && _wrapped.Width == rect.Width)
        {
            return (_wrapped.Lines, _wrapped.Fitted);
        }

        var fitted = size;
        var lines = WrapAt(renderer, rect.Width, fitted);
        while (ShrinkToFit && BlockHeight(fitted, lines.Length) > rect.Height && fitted > size / 3f)
        {
            fitted = MathF.Max(fitted * 0.92f, size / 3f);
            lines = WrapAt(renderer, rect.Width, fitted);
        }

        _wrapped = (_value, size, rect.Width, lines, fitted);
        return (lines, fitted);
    }

    private float BlockHeight(float size, int lineCount) => (size * LineSpacing * (lineCount - 1)) + size;

    private string[] WrapAt(IRenderer renderer, float width, float size)
    {
        var result = new List<string>();
        foreach (var paragraph in _lines)
        {
            var words = paragraph.Split(' ');
            var line = string.Empty;
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(candidate, size).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            result.Add(line);
        }

        return [.. result];
    }
}
