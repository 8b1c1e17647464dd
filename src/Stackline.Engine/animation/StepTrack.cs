namespace Stackline.Engine.Animation;

/// <summary>A property that jumps from key to key (sprite frames, shown or hidden): the last key at or before the time holds.</summary>
public sealed class StepTrack<T>(Action<T> setter, IReadOnlyList<(float Time, T Value)> keys) : KeyedTrack<T>(setter, keys)
{
    public override void Sample(float time) => Setter(Values[Math.Max(0, KeyframeTimes.FirstAfter(Times, time) - 1)]);
}
