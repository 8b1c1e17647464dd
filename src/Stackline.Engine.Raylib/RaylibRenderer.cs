using System.Numerics;
using Raylib_cs;
using EngineColor = Stackline.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Stackline.Engine.RaylibHost;

/// <summary>Draws the engine's commands with Raylib; a texture not on the GPU yet is uploaded when first drawn.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Text is rasterised once at this size and scaled down with bilinear filtering, so big and small text stay smooth.
    private const int FontBaseSize = 96;

    // Latin-1: every letter and sign English and Spanish need; anything outside it draws as '?'.
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;

    private readonly ILog _log;
    private readonly List<Texture2D> _uploaded = [];
    private Font _font;
    private bool _ownsFont;

    public RaylibRenderer(ILog log)
    {
        _log = log;
        _font = Raylib.GetFontDefault();
    }

    public static bool LoadsGlyph(char c) => c is >= (char)FirstCodepoint and <= (char)LastCodepoint;

    /// <summary>Loads the TTF with the Latin-1 range (English and Spanish: á é í ó ú ü ñ ¿ ¡ and capitals).</summary>
    public void LoadFont(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            _log.Warning($"Font not found: {path}; using the built-in font");
            return;
        }

        var codepoints = new int[LastCodepoint + 1 - FirstCodepoint];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = FirstCodepoint + i;
        }

        _font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _ownsFont = true;

        // Rectangles drawn from the atlas's white corner share the text's texture, so a frame that mixes text and
        // rectangles stays one batch instead of a draw call at each switch.
        Raylib.SetShapesTexture(_font.Texture, new Rectangle(_font.Texture.Width - 2, _font.Texture.Height - 2, 1, 1));
    }

    public void Clear(EngineColor color) => Raylib.ClearBackground(ToRl(color));

    public void DrawTexture(Texture texture, RectF source, RectF destination, EngineColor tint) =>
        DrawTexture(texture, source, destination, tint, Vector2.Zero, 0f);

    public void DrawTexture(Texture texture, RectF source, RectF destination, EngineColor tint, Vector2 origin, float rotationDegrees)
    {
        if (texture.HostHandle is not Texture2D tex)
        {
            tex = Preloader?.UploadNow(texture) ?? LoadLazily(texture);
        }

        if (tex.Id == 0)
        {
            DrawRectangle(destination, tint, origin, rotationDegrees);
            return;
        }

        Raylib.DrawTexturePro(
            tex,
            new Rectangle(source.X, source.Y, source.Width, source.Height),
            Placed(destination, origin),
            origin,
            RaylibTurn(rotationDegrees),
            ToRl(tint));
    }

    /// <summary>Decodes textures ahead of their first draw; null draws every texture lazily.</summary>
    public TexturePreloader? Preloader { get; set; }

    /// <summary>
    /// Puts a decoded picture on the GPU with mipmaps (made here unless the picture brings its own) and keeps the
    /// handle on <paramref name="texture"/>. A picture that failed to decode gets an empty handle: it is drawn as a
    /// plain rectangle and not tried again.
    /// </summary>
    public Texture2D Upload(Texture texture, RlImage image) =>
        Adopt(texture, image.Width > 0 && image.Height > 0 ? Raylib.LoadTextureFromImage(image) : default);

    /// <summary>Takes an uploaded texture (empty when it failed) as <paramref name="texture"/>'s, making its mipmaps when it has none.</summary>
    public Texture2D Adopt(Texture texture, Texture2D tex)
    {
        if (tex.Id == 0)
        {
            _log.Error($"Texture failed to load: {texture.Path}");
        }
        else
        {
            // Pictures are stored at twice their largest on-screen size and usually drawn much smaller: without
            // mipmaps, thin lines and patterns shimmer and break up when scaled down that far.
            if (tex.Mipmaps <= 1)
            {
                Raylib.GenTextureMipmaps(ref tex);
            }

            Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            _uploaded.Add(tex);
            UploadedBytes += TextureBytes(tex);
        }

        texture.HostHandle = tex;
        return tex;
    }

    // A texture made after its scene was built: decoded and uploaded by the frame that first draws it.
    private Texture2D LoadLazily(Texture texture)
    {
        var image = Raylib.LoadImage(texture.Path);
        var tex = Upload(texture, image);
        Raylib.UnloadImage(image);
        return tex;
    }

    /// <summary>How many textures are on the GPU.</summary>
    public int UploadedCount => _uploaded.Count;

    /// <summary>GPU memory of the uploaded textures: 4 bytes a pixel, plus a third for the mipmaps.</summary>
    public long UploadedBytes { get; private set; }

    private static long TextureBytes(Texture2D tex)
    {
        var bytes = (long)tex.Width * tex.Height * 4;
        return tex.Mipmaps > 1 ? bytes * 4 / 3 : bytes;
    }

    public void DrawRectangle(RectF destination, EngineColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), ToRl(color));

    public void DrawRectangle(RectF destination, EngineColor color, Vector2 origin, float rotationDegrees)
    {
        if (rotationDegrees == 0f)
        {
            DrawRectangle(destination, color);
            return;
        }

        Raylib.DrawRectanglePro(Placed(destination, origin), origin, RaylibTurn(rotationDegrees), ToRl(color));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, EngineColor color) =>
        Raylib.DrawTextEx(_font, text, topLeft, fontSize, Spacing(fontSize), ToRl(color));

    public Vector2 MeasureText(string text, float fontSize) => Raylib.MeasureTextEx(_font, text, fontSize, Spacing(fontSize));

    public void Dispose()
    {
        foreach (var t in _uploaded)
        {
            Raylib.UnloadTexture(t);
        }

        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }
    }

    private static float Spacing(float fontSize) => fontSize / 48f;

    // Raylib's "Pro" draws put the destination's x, y at the origin point, not at the top-left corner.
    private static Rectangle Placed(RectF destination, Vector2 origin) =>
        new(destination.X + origin.X, destination.Y + origin.Y, destination.Width, destination.Height);

    // Raylib turns clockwise on screen for positive degrees; the engine's turns are counter-clockwise.
    private static float RaylibTurn(float rotationDegrees) => -rotationDegrees;

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
