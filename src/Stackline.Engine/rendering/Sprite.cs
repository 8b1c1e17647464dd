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

    public override string ToString() => Name;
}
