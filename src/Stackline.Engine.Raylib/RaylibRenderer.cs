using System.Numerics;
using Raylib_cs;
using EngineColor = Stackline.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Stackline.Engine.RaylibHost;

/// <summary>
/// Draws the engine's commands with Raylib. A texture not on the GPU yet is uploaded when first drawn, at the size it
/// is drawn at; one drawn larger later is reloaded larger.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Text is rasterised once at this size and scaled down with bilinear filtering, so big and small text stay smooth.
    private const int FontBaseSize = 96;

    // Latin-1: every letter and sign English and Spanish need; anything outside it draws as '?'.
    private const int FirstCodepoint = 32;
    private const int LastCodepoint = 255;

    private readonly ILog _log;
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
        var needed = TextureSizing.Needed(source, destination, PixelScale);
        if (texture.HostHandle is not GpuTexture gpu)
        {
            gpu = Preloader?.UploadNow(texture) ?? LoadLazily(texture, needed);
        }

        if (gpu.Tex.Id == 0)
        {
            DrawRectangle(destination, tint, origin, rotationDegrees);
            return;
        }

        if (TextureSizing.TooSmall(gpu.Scale, needed))
        {
            // Drawn larger than it was loaded for: this draw scales it up, and a sharper copy replaces it when ready.
            Preloader?.Grow(texture, TextureSizing.Grown(needed));
        }

        // Sources are in the picture file's pixels; the texture may hold it smaller.
        var sx = gpu.Tex.Width / (float)Math.Max(1, texture.Width);
        var sy = gpu.Tex.Height / (float)Math.Max(1, texture.Height);
        Raylib.DrawTexturePro(
            gpu.Tex,
            new Rectangle(source.X * sx, source.Y * sy, source.Width * sx, source.Height * sy),
            Placed(destination, origin),
            origin,
            RaylibTurn(rotationDegrees),
            ToRl(tint));
    }

    /// <summary>Decodes textures ahead of their first draw; null draws every texture lazily.</summary>
    public TexturePreloader? Preloader { get; set; }

    /// <summary>Window pixels per layout pixel (above 1 on a high-DPI screen); set by the host each frame.</summary>
    public float PixelScale { get; set; } = 1f;

    /// <summary>The textures on the GPU now.</summary>
    public ResidentTextures Resident { get; } = new();

    /// <summary>
    /// Puts a decoded picture, already at <paramref name="scale"/> of its file's size, on the GPU with mipmaps (made
    /// here unless the picture brings its own) and keeps the handle on <paramref name="texture"/>. A picture that
    /// failed to decode gets an empty handle: it is drawn as a plain rectangle and not tried again.
    /// </summary>
    public GpuTexture Upload(Texture texture, RlImage image, float scale) =>
        Adopt(texture, image.Width > 0 && image.Height > 0 ? Raylib.LoadTextureFromImage(image) : default, scale);

    /// <summary>
    /// Takes an uploaded texture (empty when it failed) as <paramref name="texture"/>'s, making its mipmaps when it
    /// has none; a copy it replaces (loaded smaller) is freed.
    /// </summary>
    public GpuTexture Adopt(Texture texture, Texture2D tex, float scale)
    {
        if (tex.Id == 0)
        {
            _log.Error($"Texture failed to load: {texture.Path}");

            // A sharper copy that failed keeps the copy on the GPU, taken as final so it is not asked for again.
            texture.HostHandle = Resident.Contains(texture) && texture.HostHandle is GpuTexture kept
                ? kept with { Scale = 1f }
                : new GpuTexture(tex, 1f);
            return (GpuTexture)texture.HostHandle;
        }

        // A picture may be drawn smaller than it was loaded for (a shrinking tween, a card in a thumbnail): without
        // mipmaps, thin lines and patterns shimmer and break up when scaled down that far.
        if (tex.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref tex);
        }

        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        var gpu = new GpuTexture(tex, scale);
        if (Resident.Add(texture, gpu, TextureBytes(tex)) is GpuTexture replaced && replaced.Tex.Id != 0)
        {
            Raylib.UnloadTexture(replaced.Tex);
        }

        return gpu;
    }

    /// <summary>Frees every texture on the GPU that <paramref name="keep"/> does not hold; a later draw loads it again.</summary>
    public void UnloadAllBut(IReadOnlySet<Texture> keep)
    {
        foreach (var handle in Resident.RemoveAllBut(keep))
        {
            Free(handle);
        }
    }

    /// <summary>Frees one texture's GPU copy, if it has one; a later draw loads it again.</summary>
    public void Unload(Texture texture) => Free(Resident.Remove(texture));

    private static void Free(object? handle)
    {
        if (handle is GpuTexture { Tex.Id: not 0 } gpu)
        {
            Raylib.UnloadTexture(gpu.Tex);
        }
    }

    // A texture drawn before any preload took it: decoded and uploaded by the frame that first draws it, at the size
    // that draw needs.
    private GpuTexture LoadLazily(Texture texture, float needed)
    {
        var scale = TextureSizing.UploadScale(needed);
        var image = Raylib.LoadImage(texture.Path);
        TextureImages.Shrink(ref image, texture, scale);
        TextureImages.Mipmaps(ref image);
        var gpu = Upload(texture, image, scale);
        Raylib.UnloadImage(image);
        return gpu;
    }

    /// <summary>How many textures are on the GPU.</summary>
    public int UploadedCount => Resident.Count;

    /// <summary>GPU memory of the textures on the GPU: 4 bytes a pixel, plus a third for the mipmaps.</summary>
    public long UploadedBytes => Resident.Bytes;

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
        UnloadAllBut(new HashSet<Texture>());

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
