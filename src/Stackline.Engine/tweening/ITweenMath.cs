using System.Numerics;

namespace Stackline.Engine.Tweening;

/// <summary>Arithmetic a tweened value type needs; implemented by empty structs so calls inline and never allocate.</summary>
public interface ITweenMath<T>
{
    T Lerp(T from, T to, float t);

    /// <summary>The value rounded to whole units (colours are left as they are).</summary>
    T Snap(T value);
}

public readonly struct FloatMath : ITweenMath<float>
{
    public float Lerp(float from, float to, float t) => from + ((to - from) * t);

    public float Snap(float value) => MathF.Round(value);
}

public readonly struct Vector2Math : ITweenMath<Vector2>
{
    public Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + ((to - from) * t);

    public Vector2 Snap(Vector2 value) => new(MathF.Round(value.X), MathF.Round(value.Y));
}

public readonly struct Vector3Math : ITweenMath<Vector3>
{
    public Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + ((to - from) * t);

    public Vector3 Snap(Vector3 value) => new(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
}

public readonly struct ColorMath : ITweenMath<Color>
{
    public Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);

    public Color Snap(Color value) => value;
}
