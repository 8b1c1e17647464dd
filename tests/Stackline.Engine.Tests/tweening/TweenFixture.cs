using System.Numerics;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

/// <summary>A runner, a float and a position to tween, and a manual clock that steps the runner in frames.</summary>
internal sealed class TweenFixture
{
    public TweenRunner Runner { get; } = new();

    public float Value { get; set; }

    public Vector3 Position { get; set; }

    public Tween<float> ValueTo(float end, float duration) => Runner.To(() => Value, v => Value = v, end, duration);

    /// <summary>Advances by <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds (the last one shorter).</summary>
    public void Advance(double seconds, double frame = 1.0 / 60)
    {
        var steps = (long)Math.Floor((seconds / frame) + 1e-9);
        for (var i = 0; i < steps; i++)
        {
            Runner.Step(frame);
        }

        var rest = seconds - (steps * frame);
        if (rest > 1e-12)
        {
            Runner.Step(rest);
        }
    }
}
