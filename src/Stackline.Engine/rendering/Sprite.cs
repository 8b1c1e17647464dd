namespace Stackline.Engine;

/// <summary>A named region of a texture (pixels, y down from the texture's top edge).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF source)
    {
        Name = name;
        Texture = texture;
        Source = source;
    }

    public Sprite(string name, Texture texture)
        : this(name, texture, new RectF(0, 0, texture.Width, texture.Height))
    {
    }

    public string Name { get; }

    public Texture Texture { get; }

    public RectF Source { get; }

    /// <summary>
    /// The same picture drawn for a landscape screen, for full-screen pictures that must not be stretched across
    /// orientations; an <see cref="Image"/> shows it instead of this one in a rectangle wider than tall.
    /// </summary>
    public Sprite? Landscape { get; set; }

    /// <summary>This sprite, or its landscape twin when the rectangle is wider than tall and there is one.</summary>
    public Sprite ForShape(float width, float height) => width > height && Landscape != null ? Landscape : this;

    public override string ToString() => Name;
}
