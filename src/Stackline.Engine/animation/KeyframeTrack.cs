using Stackline.Engine.Tweening;

namespace Stackline.Engine.Animation;

/// <summary>A property blended linearly between keyframes; before the first key it holds the first value, after the last the last.</summary>
public sealed class KeyframeTrack<T, TMath> : IAnimationTrack
    where TMath : struct, ITweenMath<T>
{
    private readonly Action<T> _setter;
    private readonly float[] _times;
    private readonly T[] _values;

    public KeyframeTrack(Action<T> setter, IReadOnlyList<(float Time, T Value)> keys)
    {
        _setter = setter;
        (_times, _values) = KeyframeTimes.Split(keys);
    }

    public float Length => _times[^1];

    public void Sample(float time)
    {
        var after = KeyframeTimes.FirstAfter(_times, time);
        if (after == 0)
        {
            _setter(_values[0]);
            return;
        }

        if (after == _times.Length)
        {
            _setter(_values[^1]);
            return;
        }

        var before = after - 1;
        var t = (time - _times[before]) / (_times[after] - _times[before]);
        _setter(default(TMath).Lerp(_values[before], _values[after], t));
    }
}
