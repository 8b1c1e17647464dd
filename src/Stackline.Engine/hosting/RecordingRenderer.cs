using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// The headless host's renderer: draws nothing, counts the commands of the last frame and keeps the texts
/// drawn, so a test can see what is on screen. Text is measured as a fixed-width font (0.5 em per character).
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<string> _texts = [];

    /// <summary>Keep the drawn texts (off in benchmarks, where only the count matters).</summary>
    public bool KeepTexts { get; set; } = true;

    public int Commands { get; private set; }

    public IReadOnlyList<string> TextsDrawn => _texts;

    public void Clear(Color color)
    {
        Commands = 0;
        _texts.Clear();
    }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) => Commands++;

    public void DrawRectangle(RectF destination, Color color) => Commands++;

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
        Commands++;
        if (KeepTexts)
        {
            _texts.Add(text);
        }
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
