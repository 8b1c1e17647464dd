using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Menus;

/// <summary>
/// The press animation of a menu button: state "Click" pushes the button in and lets it spring back over
/// <see cref="clickLength"/> seconds; "Idle" holds it at rest. Answers the length of the state it plays, which
/// is what a button that waits for its press animation reads.
/// </summary>
public sealed class ButtonAnimator : Component
{
    public const string ClickState = "Click";
    public const string IdleState = "Idle";

    public float clickLength = 0.3f;
    public float pressedScale = 0.9f;

    private string _state = IdleState;
    private double _time;

    public string CurrentState => _state;

    /// <summary>Plays a state from its start (or from a fraction of it).</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        _state = state;
        _time = normalizedTime * GetStateLength(state);
        Apply();
    }

    /// <summary>Length in seconds of the state now playing on a layer (this animator has one).</summary>
    public float GetCurrentStateLength(int layer) => GetStateLength(_state);

    public float GetStateLength(string state) => state == ClickState ? clickLength : 0f;

    protected override void Update(float deltaTime)
    {
        if (_state != ClickState)
        {
            return;
        }

        _time += deltaTime;
        if (_time >= clickLength)
        {
            _state = IdleState;
        }

        Apply();
    }

    protected override void OnDisable()
    {
        _state = IdleState;
        Rect.LocalScale = Vector3.One;
    }

    private void Apply()
    {
        var scale = 1f;
        if (_state == ClickState && clickLength > 0f)
        {
            // In fast over the first third, out over the rest.
            var t = (float)Math.Clamp(_time / clickLength, 0.0, 1.0);
            var depth = t < 1f / 3f ? t * 3f : 1f - ((t - (1f / 3f)) * 1.5f);
            scale = 1f - ((1f - pressedScale) * depth);
        }

        Rect.LocalScale = new Vector3(scale, scale, 1f);
    }
}
