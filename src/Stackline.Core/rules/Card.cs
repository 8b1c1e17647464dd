namespace Models;

/// <summary>A card has identity: moving it never copies it, and lists remove it by reference.</summary>
public sealed class Card
{
    public Card(COLOR _color, TYPE _type)
    {
        color = _color;
        type = _type;
    }

    public COLOR color { get; set; }

    public TYPE type { get; set; }

    public override string ToString() => $"{color} {type}";
}
