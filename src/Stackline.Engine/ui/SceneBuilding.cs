using System.Numerics;

namespace Stackline.Engine;

/// <summary>Shorthands for building screens in code. Positions are offsets from the parent's centre unless placed otherwise.</summary>
public static class SceneBuilding
{
    /// <summary>A root canvas filling the window, laid out for a reference resolution.</summary>
    public static ScreenObject CreateCanvas(this Scene scene, string name, float referenceWidth = 1080f, float referenceHeight = 1920f, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.Rect.Stretch();
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An empty child object, centred on its parent.</summary>
    public static ScreenObject CreateObject(this ScreenObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.Rect.AnchoredPosition = position;
        o.Rect.SizeDelta = size;
        return o;
    }

    /// <summary>A child that fills its parent (an overlay, a panel).</summary>
    public static ScreenObject CreateStretched(this ScreenObject parent, string name, float margin = 0f)
    {
        var o = parent.CreateChild(name);
        o.Rect.Stretch(margin);
        return o;
    }

    public static Image AddImage(this ScreenObject o, Color color, Sprite? sprite = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text AddText(this ScreenObject o, string value, float fontSize = 40f, Color? color = null, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Alignment = alignment;
        return text;
    }

    public static Image CreateImage(this ScreenObject parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null) =>
        parent.CreateObject(name, position, size).AddImage(color, sprite);

    public static Text CreateText(this ScreenObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize = 40f, Color? color = null) =>
        parent.CreateObject(name, position, size).AddText(value, fontSize, color);

    /// <summary>A button: a background image, a centred label child named "Label", and an optional click listener.</summary>
    public static Button CreateButton(this ScreenObject parent, string name, string label, Vector2 position, Vector2 size, Action? onClick = null, Color? color = null)
    {
        var o = parent.CreateObject(name, position, size);
        o.AddImage(color ?? Color.FromRgb(0x3A6EA5));
        var button = o.AddComponent<Button>();
        var labelObject = o.CreateStretched("Label");
        labelObject.AddText(label, size.Y * 0.45f);
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }
}
