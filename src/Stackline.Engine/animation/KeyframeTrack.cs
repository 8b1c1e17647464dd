using Stackline.Engine.Tweening;

namespace Stackline.Engine.Animation;

/// <summary>A property blended linearly between keyframes; before the first key it holds the first value, after the last the last.</summary>
public sealed class KeyframeTrack<T, TMath>(Action<T> setter, IReadOnlyList<(float Time, T Value)> keys) : KeyedTrack<T>(setter, keys)
    where TMath : struct, ITweenMath<T>
{
    public override void Sample(float time)
    {
        var after = KeyframeTimes.FirstAfter(Times, time);
        if (after == 0)
        {
            Setter(Values[0]);
            return;
        }

        if (after == Times.Length)
        {
            Setter(Values[^1]);
            return;
        }

        var before = after - 1;
        var t = (time - Times[before]) / (Times[after] - Times[before]);
        Setter(default(TMath).Lerp(Values[before], Values[after], t));
    }
}
