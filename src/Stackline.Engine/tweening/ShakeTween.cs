using System.Numerics;

namespace Stackline.Engine.Tweening;

/// <summary>
/// Shakes a position around the place it stood when the shake was built, in the screen's x/y plane, and
/// brings it back there at the end. The path is a chain of random offsets drawn once from a seed, so the
/// shake is a pure function of time like any other tween.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _offsets;

    /// <param name="strength">Largest distance from the origin, in layout units.</param>
    /// <param name="vibrato">Direction changes per second.</param>
    /// <param name="randomness">How far (degrees, 0..180) each change may turn from a straight reversal.</param>
    /// <param name="fadeOut">Offsets shrink towards zero over the shake.</param>
    public ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato, float randomness, bool fadeOut, int seed)
        : base(duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(strength);
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        _setter = setter;
        Origin = getter();
        Ease = Ease.Linear;
        _offsets = BuildOffsets(duration, strength, vibrato, Math.Clamp(randomness, 0f, 180f), fadeOut, seed);
    }

    public Vector3 Origin { get; }

    /// <summary>Number of straight stretches the path is made of.</summary>
    public int Segments => _offsets.Length - 1;

    protected override void Apply(float eased, float linear)
    {
        var scaled = eased * Segments;
        var index = Math.Min((int)scaled, Segments - 1);
        var offset = Vector3.Lerp(_offsets[index], _offsets[index + 1], scaled - index);
        var value = Origin + offset;
        _setter(Snapping ? default(Vector3Math).Snap(value) : value);
    }

    private static Vector3[] BuildOffsets(float duration, float strength, int vibrato, float randomness, bool fadeOut, int seed)
    {
        var segments = Math.Max(2, (int)MathF.Round(vibrato * duration));
        var offsets = new Vector3[segments + 1];
        var random = new Random(seed);
        var angle = random.NextSingle() * 360f;
        for (var i = 1; i < segments; i++)
        {
            var reach = fadeOut ? strength * (1f - ((float)i / segments)) : strength;
            var radians = angle * (MathF.PI / 180f);
            offsets[i] = new Vector3(MathF.Cos(radians) * reach, MathF.Sin(radians) * reach, 0f);
            // Mostly reverse so the shake stays around its origin; randomness bends each reversal.
            angle += 180f + (((random.NextSingle() * 2f) - 1f) * randomness);
        }

        return offsets;
    }
}
