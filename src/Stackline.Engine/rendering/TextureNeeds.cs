using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// A renderer that draws nothing and notes, for each texture a frame draws, the largest screen pixels per file pixel
/// of its draws: the size to upload it at. Text is measured by the engine's measuring renderer, so layouts that follow text
/// come out as they will be drawn.
/// </summary>
public sealed class TextureNeeds : IRenderer
{
    private readonly IRenderer _measurer;
    private readonly float _pixelScale;
    private readonly Dictionary<Texture, float> _needed = [];

    private TextureNeeds(IRenderer measurer, float pixelScale)
    {
        _measurer = measurer;
        _pixelScale = pixelScale;
    }

    /// <summary>
    /// What the open scenes' draws need as they stand now, <paramref name="pixelScale"/> window pixels to a layout
    /// pixel. A picture drawn nowhere (under a hidden or transparent panel) has no entry.
    /// </summary>
    public static IReadOnlyDictionary<Texture, float> Of(GameEngine engine, float pixelScale)
    {
        var needs = new TextureNeeds(engine.Measure, pixelScale);
        engine.Survey(needs);
        return needs._needed;
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        Note(texture, source, destination);

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint, Vector2 origin, float rotationDegrees) =>
        Note(texture, source, destination);

    public void Clear(Color color)
    {
    }

    public void DrawRectangle(RectF destination, Color color)
    {
    }

    public void DrawRectangle(RectF destination, Color color, Vector2 origin, float rotationDegrees)
    {
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
    }

    public Vector2 MeasureText(string text, float fontSize) => _measurer.MeasureText(text, fontSize);

    private void Note(Texture texture, RectF source, RectF destination)
    {
        var needed = TextureSizing.Needed(source, destination, _pixelScale);
        if (!_needed.TryGetValue(texture, out var before) || needed > before)
        {
            _needed[texture] = needed;
        }
    }
}
