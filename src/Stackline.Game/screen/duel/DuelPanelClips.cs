using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>The duel panel's animator: it pops up when a bout opens and shrinks away when the duel is over.</summary>
public static class DuelPanelClips
{
    public const string OpenState = "Generic_PopUp";
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.3f;

    public static ClipAnimator Add(ScreenObject panel, RectTransform box, CanvasGroup group)
    {
        var animator = panel.AddComponent<ClipAnimator>();
        animator.AddState("Idle", 0f, _ => Pose(box, group, 1f, 1f));
        animator.AddState(OpenState, OpenSeconds, t =>
        {
            var k = Smooth(t / OpenSeconds);
            Pose(box, group, 0.7f + (0.3f * k), k);
        });
        animator.AddState(TurnPanel_Trigger.CloseState, CloseSeconds, t =>
        {
            var k = Smooth(t / CloseSeconds);
            Pose(box, group, 1f - (0.4f * k), 1f - k);
        });
        return animator;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private static void Pose(RectTransform box, CanvasGroup group, float scale, float alpha)
    {
        box.LocalScale = new Vector3(scale, scale, 1f);
        group.Alpha = alpha;
    }
}
