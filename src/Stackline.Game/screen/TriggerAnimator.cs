using Stackline.Platform;
using Stackline.Engine;
using Stackline.Engine.Tweening;

namespace Stackline.Game.Screen;

/// <summary>
/// Named triggers, each bound to a clip built in code from tweens; a trigger plays its clip and makes it the
/// current state. The triggers fired so far are kept for inspection.
/// </summary>
public sealed class TriggerAnimator : Component
{
    private readonly Dictionary<string, Func<TweenRunner, float>> _clips = new(StringComparer.Ordinal);
    private readonly List<string> _fired = [];

    public string CurrentState { get; private set; } = string.Empty;

    public float CurrentStateLength { get; private set; }

    public IReadOnlyList<string> Fired => _fired;

    /// <summary>Binds a trigger to a clip: the clip builds its tweens on the runner and returns its length in seconds.</summary>
    public TriggerAnimator Clip(string trigger, Func<TweenRunner, float> clip)
    {
        _clips[trigger] = clip;
        return this;
    }

    public void SetTrigger(string trigger)
    {
        _fired.Add(trigger);
        if (!_clips.TryGetValue(trigger, out var clip))
        {
            Engine.Log.Warning($"{Owner.Name}: no animation for trigger {trigger}");
            return;
        }

        CurrentState = trigger;
        CurrentStateLength = clip(SceneTweens.For(Engine));
    }

    public int CountOf(string trigger) => _fired.Count(t => t == trigger);
}
