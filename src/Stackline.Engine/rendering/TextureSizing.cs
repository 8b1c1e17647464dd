namespace Stackline.Engine;

/// <summary>
/// The size a picture goes to the GPU at: the size it is drawn at, never more than its file's. Pictures are stored
/// far larger than most windows show them (a card of 880 px wide drawn 190 px wide), and a texture of the drawn size
/// is as sharp as the full one and a small part of its memory. Scales are texture pixels per file pixel.
/// </summary>
public static class TextureSizing
{
    // Below this a picture is a few pixels across anyway; kept so an odd tiny draw does not make a 1-pixel texture.
    public const float SmallestScale = 1f / 32f;

    // A draw this much larger than the texture is scaled up visibly; a little less is left alone, so a tween that
    // breathes a few per cent does not reload its picture.
    public const float Tolerance = 1.05f;

    // A picture drawn larger than its texture (a card grown in a panel, a bigger window) is reloaded with this room
    // above the new size, so a picture that keeps growing is reloaded only a few times.
    public const float GrowthRoom = 1.25f;

    /// <summary>Screen pixels per file pixel of one draw, the larger of the two axes.</summary>
    public static float Needed(RectF source, RectF destination, float pixelScale) =>
        source.Width <= 0 || source.Height <= 0
            ? 1f
            : Math.Max(Math.Abs(destination.Width) / source.Width, Math.Abs(destination.Height) / source.Height) * pixelScale;

    /// <summary>The scale to upload at for draws needing <paramref name="needed"/>.</summary>
    public static float UploadScale(float needed) => Math.Clamp(needed, SmallestScale, 1f);

    /// <summary>
    /// For a picture no draw has measured yet: at most what a full-window picture needs, covering the window
    /// in both directions, so no draw inside the window is ever blurred by it.
    /// </summary>
    public static float ForWindow(Texture texture, int windowWidth, int windowHeight, float pixelScale) =>
        texture.Width <= 0 || texture.Height <= 0
            ? 1f
            : UploadScale(Math.Max(windowWidth * pixelScale / texture.Width, windowHeight * pixelScale / texture.Height));

    /// <summary>Whether a texture uploaded at <paramref name="uploaded"/> is too small for a draw needing <paramref name="needed"/>.</summary>
    public static bool TooSmall(float uploaded, float needed) => uploaded < 1f && needed > uploaded * Tolerance;

    /// <summary>The scale to reload a too small texture at.</summary>
    public static float Grown(float needed) => UploadScale(needed * GrowthRoom);

    /// <summary>The texture's pixel size at <paramref name="scale"/>, at least one pixel each way.</summary>
    public static (int Width, int Height) SizeAt(Texture texture, float scale) =>
        scale >= 1f
            ? (texture.Width, texture.Height)
            : (Math.Max(1, (int)MathF.Round(texture.Width * scale)), Math.Max(1, (int)MathF.Round(texture.Height * scale)));
}
