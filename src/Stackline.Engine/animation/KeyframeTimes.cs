/*
 * Splits a track's keyframes into arrays when a KeyedTrack is built, and finds the keys around a
 * time by a binary search that relies on the rising order Split checks.
 */
namespace Stackline.Engine.Animation;

internal static class KeyframeTimes
{
    public static (float[] Times, T[] Values) Split<T>(IReadOnlyList<(float Time, T Value)> keys)
    {
        if (keys.Count == 0)
        {
            throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        }

        var times = new float[keys.Count];
        var values = new T[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            // Equal times are refused too, since KeyframeTrack divides by the gap between
            // neighbours; the first key may be later than 0.
            if (keys[i].Time < 0 || (i > 0 && keys[i].Time <= times[i - 1]))
            {
                throw new ArgumentException($"keyframe times must rise from 0; key {i} is at {keys[i].Time}", nameof(keys));
            }

            times[i] = keys[i].Time;
            values[i] = keys[i].Value;
        }

        return (times, values);
    }

    /// <summary>Index of the first key later than <paramref name="time"/> (the array's length when there is none).</summary>
    public static int FirstAfter(float[] times, float time)
    {
        // Keys below low are not later than the time, keys from high on are. With times 0, 0.5, 1,
        // a time of 0.5 gives 2.
        var low = 0;
        var high = times.Length;
        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (times[middle] <= time)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }
}
