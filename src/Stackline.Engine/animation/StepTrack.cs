namespace Stackline.Engine.Animation;

/// <summary>A property that jumps from key to key (sprite frames, shown or hidden): the last key at or before the time holds.</summary>
public sealed class StepTrack<T> : IAnimationTrack
{
    private readonly Action<T> _setter;
    private readonly float[] _times;
    private readonly T[] _values;

    public StepTrack(Action<T> setter, IReadOnlyList<(float Time, T Value)> keys)
    {
        _setter = setter;
        (_times, _values) = KeyframeTimes.Split(keys);
    }

    public float Length => _times[^1];

    public void Sample(float time) => _setter(_values[Math.Max(0, KeyframeTimes.FirstAfter(_times, time) - 1)]);
}
