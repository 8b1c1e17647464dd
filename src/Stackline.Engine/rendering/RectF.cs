using System.Numerics;

namespace Stackline.Engine;

/// <summary>An axis-aligned rectangle: X, Y is its minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    /// <summary>Whether the two share an area (touching edges do not).</summary>
    public bool Overlaps(RectF other) =>
        MathF.Min(XMax, other.XMax) > MathF.Max(X, other.X) && MathF.Min(YMax, other.YMax) > MathF.Max(Y, other.Y);
}
