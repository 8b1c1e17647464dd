/*
 * Builds three clips that scale the box while fading the whole panel, backdrop included;
 * TurnPanel_Trigger plays the opening and closing ones by state name, without transitions.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>The duel panel's animator: it pops up when a bout opens and shrinks away when the duel is over.</summary>
public static class DuelPanelClips
{
    public const string OpenState = "Generic_PopUp";
    /// <summary>
    /// ShowPanel also loads this into the delay that StillOpening counts down.
    /// </summary>
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.3f;

    public static Animator Add(ScreenObject panel, RectTransform box, CanvasGroup group)
    {
        var animator = panel.AddComponent<Animator>();
        // Opening overshoots: scale 0.7 reaches 1.05 at 0.175 s, then settles at 1 by 0.25 s, with
        // full opacity already at 0.15 s.
        animator.Machine
            .AddState("Idle", new AnimationClip("Idle").Scale(box, (0f, Vector3.One)).Alpha(group, (0f, 1f)))
            .AddState(OpenState, new AnimationClip(OpenState)
                .Scale(box, (0f, new Vector3(0.7f)), (OpenSeconds * 0.7f, new Vector3(1.05f)), (OpenSeconds, Vector3.One))
                .Alpha(group, (0f, 0f), (OpenSeconds * 0.6f, 1f)))
            .AddState(TurnPanel_Trigger.CloseState, new AnimationClip(TurnPanel_Trigger.CloseState)
                .Scale(box, (0f, Vector3.One), (CloseSeconds * 0.3f, new Vector3(1.05f)), (CloseSeconds, new Vector3(0.6f)))
                .Alpha(group, (0f, 1f), (CloseSeconds, 0f)));
        return animator;
    }
}
