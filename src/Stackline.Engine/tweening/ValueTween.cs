namespace Stackline.Engine.Tweening;

/// <summary>A tween that writes <typeparamref name="T"/> values through a setter; the math is a struct so stepping never allocates.</summary>
public sealed class ValueTween<T, TMath> : Tween<T>
    where TMath : struct, ITweenMath<T>
{
    private readonly Action<T> _setter;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration)
        : base(getter(), end, duration)
    {
        _setter = setter;
    }

    protected override void Apply(float eased, float linear)
    {
        var math = default(TMath);
        var value = math.Lerp(StartValue, EndValue, eased);
        _setter(Snapping ? math.Snap(value) : value);
    }
}
