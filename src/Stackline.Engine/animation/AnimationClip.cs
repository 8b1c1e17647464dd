using System.Numerics;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Animation;

/// <summary>
/// An animation defined in code: property tracks with keyframes and timed events, sampled as a pure
/// function of the time in the clip. Its length is the given one, or else its latest keyframe or event.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<IAnimationTrack> _tracks = [];
    private readonly List<(float Time, Action Action)> _events = [];
    private readonly float? _length;

    public AnimationClip(string name, float? length = null, bool loop = false)
    {
        if (length < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is 0 or more");
        }

        Name = name;
        _length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>A looping clip starts over at its end; otherwise it holds its last frame.</summary>
    public bool Loop { get; }

    public float Length
    {
        get
        {
            if (_length is { } length)
            {
                return length;
            }

            var latest = 0f;
            foreach (var track in _tracks)
            {
                latest = MathF.Max(latest, track.Length);
            }

            foreach (var (time, _) in _events)
            {
                latest = MathF.Max(latest, time);
            }

            return latest;
        }
    }

    public AnimationClip Track(IAnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>A float property such as an alpha.</summary>
    public AnimationClip Float(Action<float> setter, params (float Time, float Value)[] keys) =>
        Track(new KeyframeTrack<float, FloatMath>(setter, keys));

    public AnimationClip Vector2(Action<Vector2> setter, params (float Time, Vector2 Value)[] keys) =>
        Track(new KeyframeTrack<Vector2, Vector2Math>(setter, keys));

    /// <summary>A position or a scale.</summary>
    public AnimationClip Vector3(Action<Vector3> setter, params (float Time, Vector3 Value)[] keys) =>
        Track(new KeyframeTrack<Vector3, Vector3Math>(setter, keys));

    public AnimationClip Color(Action<Color> setter, params (float Time, Color Value)[] keys) =>
        Track(new KeyframeTrack<Color, ColorMath>(setter, keys));

    /// <summary>Values that jump (a sprite, a shown flag) at their keyframes.</summary>
    public AnimationClip Steps<T>(Action<T> setter, params (float Time, T Value)[] keys) =>
        Track(new StepTrack<T>(setter, keys));

    /// <summary>Sprite frames shown one after another at <paramref name="framesPerSecond"/>, the first at time 0.</summary>
    public AnimationClip Frames<T>(Action<T> setter, float framesPerSecond, IReadOnlyList<T> frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        var keys = new (float, T)[frames.Count];
        for (var i = 0; i < frames.Count; i++)
        {
            keys[i] = (i / framesPerSecond, frames[i]);
        }

        return Track(new StepTrack<T>(setter, keys));
    }

    /// <summary>Runs <paramref name="action"/> each time playback reaches <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, Action action)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
        {
            index--;
        }

        _events.Insert(index, (time, action));
        return this;
    }

    public void Sample(float time)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            _tracks[i].Sample(time);
        }
    }

    internal int EventCount => _events.Count;

    /// <summary>In clock seconds, so an event at the clip's very end compares equal to it.</summary>
    internal double EventTime(int index) => ClockTime.Seconds(_events[index].Time);

    internal void FireEvent(int index) => _events[index].Action();
}
