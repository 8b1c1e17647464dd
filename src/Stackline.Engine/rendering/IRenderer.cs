using System.Numerics;

namespace Stackline.Engine;

/// <summary>
/// Draw commands the engine submits each frame, in screen pixels with y down from the top edge
/// (the engine converts from its y-up layout). Colours carry straight alpha.
/// </summary>
public interface IRenderer
{
    void Clear(Color color);

    /// <summary>Draws the source region of a texture stretched over the destination, multiplied by the tint.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Color tint);

    void DrawRectangle(RectF destination, Color color);

    /// <summary>One line of text with its top-left corner at the position.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>The size one line of text takes at a font size, in the same pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
