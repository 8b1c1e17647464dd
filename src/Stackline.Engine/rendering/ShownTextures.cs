namespace Stackline.Engine;

/// <summary>
/// The textures worth putting on the GPU ahead of their first draw: those of the open scenes' shown images, in the
/// window's orientation only. Pictures the library has read but no shown image uses (another skin's background and
/// cards, an orientation twin, a panel still hidden) are left for the frame that first draws them, so they take no
/// GPU memory until then.
/// </summary>
public static class ShownTextures
{
    public static List<Texture> Of(GameEngine engine)
    {
        var landscape = engine.Screen.Width > engine.Screen.Height;
        var seen = new HashSet<Texture>();
        var shown = new List<Texture>();
        foreach (var image in engine.Scenes.FindObjectsOfType<Image>(includeInactive: false))
        {
            if (image.Sprite is { } sprite)
            {
                var texture = (landscape && sprite.Landscape != null ? sprite.Landscape : sprite).Texture;
                if (seen.Add(texture))
                {
                    shown.Add(texture);
                }
            }
        }

        return shown;
    }
}
