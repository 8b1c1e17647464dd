using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Ui;

/// <summary>
/// The press animation of a menu button on the engine's <see cref="Animator"/>: "Idle" holds the button at
/// rest (and is where a re-shown button starts over), "Click" pushes it in and back, then returns to "Idle".
/// </summary>
public static class ButtonClickAnimator
{
    public const string ClickState = "Click";
    public const string IdleState = "Idle";
    public const float ClickLength = 0.3f;

    /// <summary>Adds the button's animator, its "Click" lasting <paramref name="clickLength"/> seconds.</summary>
    public static Animator AddTo(ScreenObject button, float clickLength = ClickLength)
    {
        var animator = button.AddComponent<Animator>();
        var rect = button.Rect;
        animator.Machine
            .AddState(IdleState, new AnimationClip(IdleState).Scale(rect, (0f, Vector3.One)))
            .AddState(ClickState, ClipPresets.Press(ClickState, rect, clickLength), next: IdleState);
        return animator;
    }
}
