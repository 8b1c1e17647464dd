using System.Numerics;

namespace Stackline.Engine;

/// <summary>One picture or rectangle drawn in a frame, as the renderer received it (no texture = plain rectangle).</summary>
public readonly record struct RecordedDraw(Texture? Texture, RectF Destination, Color Color, Vector2 Origin, float RotationDegrees, RectF Source = default)
{
    /// <summary>Where a point of the destination (pixels from its top-left corner) lands on screen once turned, y down.</summary>
    public Vector2 OnScreen(Vector2 point)
    {
        var (sin, cos) = MathF.SinCos(RotationDegrees * MathF.PI / 180f);
        var d = point - Origin;

        // Counter-clockwise on a y-down screen.
        var turned = new Vector2((d.X * cos) + (d.Y * sin), (d.Y * cos) - (d.X * sin));
        return new Vector2(Destination.X, Destination.Y) + Origin + turned;
    }
}

/// <summary>
/// The headless host's renderer: draws nothing, counts the commands of the last frame and keeps the texts,
/// pictures and rectangles drawn, so a test can see what is on screen. Text is measured as a fixed-width font
/// (0.5 em per character).
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<string> _texts = [];
    private readonly List<float> _textSizes = [];
    private readonly List<RecordedDraw> _draws = [];

    /// <summary>Keep the texts, pictures and rectangles drawn (off in benchmarks, where only the count matters).</summary>
    public bool KeepDraws { get; set; } = true;

    public int Commands { get; private set; }

    public IReadOnlyList<string> TextsDrawn => _texts;

    /// <summary>Font size of each text drawn, in the order of <see cref="TextsDrawn"/>.</summary>
    public IReadOnlyList<float> TextSizes => _textSizes;

    /// <summary>The last frame's pictures and rectangles in drawing order (the list is reused frame to frame).</summary>
    public IReadOnlyList<RecordedDraw> Drawn => _draws;

    public void Clear(Color color)
    {
        Commands = 0;
        _texts.Clear();
        _textSizes.Clear();
        _draws.Clear();
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        DrawTexture(texture, source, destination, tint, Vector2.Zero, 0f);

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint, Vector2 origin, float rotationDegrees)
    {
        Commands++;
        if (KeepDraws)
        {
            _draws.Add(new RecordedDraw(texture, destination, tint, origin, rotationDegrees, source));
        }
    }

    public void DrawRectangle(RectF destination, Color color) => DrawRectangle(destination, color, Vector2.Zero, 0f);

    public void DrawRectangle(RectF destination, Color color, Vector2 origin, float rotationDegrees)
    {
        Commands++;
        if (KeepDraws)
        {
            _draws.Add(new RecordedDraw(null, destination, color, origin, rotationDegrees));
        }
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        Commands++;
        if (KeepDraws)
        {
            _texts.Add(text);
            _textSizes.Add(fontSize);
        }
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
