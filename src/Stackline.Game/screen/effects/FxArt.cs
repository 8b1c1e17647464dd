using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Shell;
using Stackline.Game.Ui;

namespace Stackline.Game.Screen;

/// <summary>What the panel and effect builders share: the game's pictures (when loaded) and localised labels.</summary>
public static class FxArt
{
    public static readonly Color Blue = Color.FromRgb(0x2F7DE1);
    public static readonly Color Orange = Color.FromRgb(0xF28C28);
    public static readonly Color Gold = Color.FromRgb(0xFFD23F);
    public static readonly Color PanelColor = Color.FromRgb(0x1E2430);

    /// <summary>A picture of the game, or null (a plain rectangle stands in) when its file is missing.</summary>
    public static Sprite? Sprite(ScreenObject anyObject, string path) =>
        anyObject.Engine.Services.Get<ResourceLibrary>().Load(path);

    /// <summary>The menus' pictures, from the device's resources.</summary>
    public static MenuArt Art(ScreenObject anyObject)
    {
        var engine = anyObject.Engine;
        return new MenuArt(engine.Services.Get<ResourceLibrary>(), engine.Log);
    }

    /// <summary>The menus' kit for buttons on the match screen; a silent sound player on <paramref name="holder"/> when there is none.</summary>
    public static MenuKit Kit(ScreenObject holder, AudioManager? audio) =>
        new(Art(holder), audio ?? holder.AddComponent<AudioManager>());

    /// <summary>A stretchable picture of the art's UI set, or a plain <paramref name="fallback"/> rectangle without it.</summary>
    public static SlicedImage Panel(MenuArt art, ScreenObject o, string sprite, Color fallback)
    {
        var image = o.AddComponent<SlicedImage>();
        image.Sprite = art.Ui(sprite);
        image.Insets = art.SlicesOf(sprite);
        image.Color = image.Sprite == null ? fallback : Color.White;
        return image;
    }

    public static IReadOnlyList<Sprite> Sprites(ScreenObject anyObject, string folder) =>
        anyObject.Engine.Services.Get<ResourceLibrary>().LoadAll(folder);

    /// <summary>A text showing the translation of <paramref name="key"/>, following language switches.</summary>
    public static Text Label(ScreenObject parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var text = parent.CreateText(name, key, position, size, fontSize, color);
        text.Owner.AddComponent<LocalizedText>().Key = key;
        return text;
    }

    /// <summary>An image that never takes pointer hits (effects must not swallow drags and clicks).</summary>
    public static Image Overlay(ScreenObject parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = parent.CreateImage(name, position, size, color, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
