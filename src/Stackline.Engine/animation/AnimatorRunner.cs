/*
 * Keeps a list of state machines without duplicates, which Animator components join when enabled
 * and leave when disabled or destroyed, and steps them in the order they joined.
 */
namespace Stackline.Engine.Animation;

/// <summary>Steps the animators of the open screens once per frame; removals during a step take effect after it.</summary>
public sealed class AnimatorRunner : IFrameSystem
{
    private readonly List<StateAnimator?> _animators = new(64);
    private bool _stepping;

    public int Count
    {
        get
        {
            var count = 0;
            foreach (var animator in _animators)
            {
                count += animator is null ? 0 : 1;
            }

            return count;
        }
    }

    public void Add(StateAnimator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    public void Remove(StateAnimator animator)
    {
        var index = _animators.IndexOf(animator);
        if (index < 0)
        {
            return;
        }

        // Taking the slot out mid-step would shift later animators down and make the loop skip
        // one, so it is nulled, passed over, and swept out when Step ends.
        if (_stepping)
        {
            _animators[index] = null;
        }
        else
        {
            _animators.RemoveAt(index);
        }
    }

    public void Step(double deltaSeconds)
    {
        _stepping = true;
        try
        {
            // Count is read again each time round, so an animator added during the step is stepped
            // in the same frame.
            for (var i = 0; i < _animators.Count; i++)
            {
                _animators[i]?.Step(deltaSeconds);
            }
        }
        finally
        {
            _stepping = false;
            _animators.RemoveAll(static a => a is null);
        }
    }
}
