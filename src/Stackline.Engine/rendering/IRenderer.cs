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

    /// <summary>
    /// As the plain draw, then turned by <paramref name="rotationDegrees"/> (counter-clockwise on screen when positive)
    /// about the point <paramref name="origin"/> pixels right of and below the destination's top-left corner, which
    /// stays where the plain draw puts it.
    /// </summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Color tint, Vector2 origin, float rotationDegrees);

    void DrawRectangle(RectF destination, Color color);

    /// <summary>A rectangle turned about <paramref name="origin"/> as the rotated texture draw is.</summary>
    void DrawRectangle(RectF destination, Color color, Vector2 origin, float rotationDegrees);

    /// <summary>One line of text with its top-left corner at the position.</summary>
    void DrawText(string text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>The size one line of text takes at a font size, in the same pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
