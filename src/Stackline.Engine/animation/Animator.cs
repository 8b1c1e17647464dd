namespace Stackline.Engine.Animation;

/// <summary>
/// The animator of a screen object: its states, triggers and clips live in <see cref="Machine"/>, defined in
/// code by whoever builds the screen. It plays while the component is enabled and its object active, stepped
/// by the engine's animator runner with the frame's exact time.
/// </summary>
public sealed class Animator : Component
{
    public StateAnimator Machine { get; } = new();

    public string? CurrentStateName => Machine.CurrentStateName;

    /// <summary>False when no transition takes the trigger from the current state (the trigger is dropped).</summary>
    public bool SetTrigger(string trigger) => Machine.SetTrigger(trigger);

    public void Play(string state, float normalizedTime = 0f) => Machine.Play(state, normalizedTime);

    public bool IsInState(string state) => Machine.IsInState(state);

    /// <summary>The current state's length in seconds; right after a trigger or a play it is the new state's.</summary>
    public float GetCurrentStateLength(int layer = 0) => Machine.GetCurrentStateLength(layer);

    protected override void OnEnable() => Engine.Animators().Add(Machine);

    protected override void OnDisable() => Engine.Animators().Remove(Machine);

    protected override void OnDestroy() => Engine.Animators().Remove(Machine);
}
