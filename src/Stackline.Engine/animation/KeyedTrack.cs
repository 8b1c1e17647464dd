namespace Stackline.Engine.Animation;

/// <summary>The keyframes of a track, checked and split into times and values, and the setter they feed.</summary>
public abstract class KeyedTrack<T> : IAnimationTrack
{
    protected KeyedTrack(Action<T> setter, IReadOnlyList<(float Time, T Value)> keys)
    {
        Setter = setter;
        (Times, Values) = KeyframeTimes.Split(keys);
    }

    public float Length => Times[^1];

    protected Action<T> Setter { get; }

    protected float[] Times { get; }

    protected T[] Values { get; }

    public abstract void Sample(float time);
}
