/*
 * Fills animators' state machines with keyframed clips for the board previews, the hand slots and
 * the confetti. Each method adds a resting state and the states that play, then transitions whose
 * trigger has the same name as the state it starts. A state with a next state goes on to it by
 * itself. The clips write straight to the images and rects they are given, and PlaceCard also
 * calls the cell's handler partway through.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>The animations behind the preview's and the hand slot's triggers.</summary>
public static class CellClips
{
    private static readonly Color Refused = Color.FromRgb(0xE04040);
    /// <summary>
    /// White rather than black at zero alpha, so a fade to or from white changes only the opacity.
    /// </summary>
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    public static void Bind(Animator animator, Image preview, UpdateCellHandler handler)
    {
        var rect = preview.Owner.Rect;
        var big = new Vector3(1.3f);
        // FadeIn alone of the triggered states names no next, so the preview holds at 0.55 alpha
        // and 1.08 scale until another trigger. FadeOut starts from those same values, which
        // avoids a jump.
        animator.Machine
            .AddState("Hidden", new AnimationClip("Hidden").Color(preview, (0f, Clear)).Scale(rect, (0f, Vector3.One)))
            .AddState("FadeIn", new AnimationClip("FadeIn")
                .Color(preview, (0f, Clear), (0.15f, Color.White with { A = 0.55f }))
                .Scale(rect, (0f, Vector3.One), (0.15f, new Vector3(1.08f))))
            .AddState("FadeOut", new AnimationClip("FadeOut")
                .Color(preview, (0f, Color.White with { A = 0.55f }), (0.15f, Clear))
                .Scale(rect, (0f, new Vector3(1.08f)), (0.15f, Vector3.One)), next: "Hidden")
            // The card lands with a small drop; the cell takes its picture as it lands, then the preview clears.
            .AddState("PlaceCard", new AnimationClip("PlaceCard")
                .Color(preview, (0f, Color.White), (0.25f, Color.White), (0.45f, Clear))
                .Scale(rect, (0f, big), (0.25f, Vector3.One))
                .Event(0.25f, handler.UpdateCell), next: "Hidden")
            .AddState("Unavailable", new AnimationClip("Unavailable")
                .Color(preview, (0f, Refused with { A = 0.75f }), (0.45f, Refused with { A = 0f }))
                .Scale(rect, (0f, new Vector3(0.85f)), (0.3f, Vector3.One)), next: "Hidden");
        // Hidden gets no trigger: it is reached as the next state of the other clips.
        foreach (var trigger in new[] { "FadeIn", "FadeOut", "PlaceCard", "Unavailable" })
        {
            animator.Machine.AddTransition(trigger, trigger);
        }
    }

    /// <summary>The hand slot's refusal: a red flash and a shrug of its scale.</summary>
    public static void BindSlot(Animator animator, Image slot)
    {
        // The flash outlasts the shrug, 0.4 s against 0.3 s, and both end on Idle's values.
        var rect = slot.Owner.Rect;
        animator.Machine
            .AddState("Idle", new AnimationClip("Idle").Color(slot, (0f, Color.White)).Scale(rect, (0f, Vector3.One)))
            .AddState("Unavailable", new AnimationClip("Unavailable")
                .Color(slot, (0f, Refused), (0.4f, Color.White))
                .Scale(rect, (0f, new Vector3(0.9f)), (0.15f, new Vector3(1.04f)), (0.3f, Vector3.One)), next: "Idle")
            .AddTransition("Unavailable", "Unavailable");
    }

    /// <summary>Confetti: every piece falls from above the screen, drifting sideways, then the pieces vanish.</summary>
    public static void BindConfetti(Animator animator, IReadOnlyList<Image> pieces)
    {
        var idle = new AnimationClip("Idle");
        var play = new AnimationClip("PlayAnim");
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var rect = piece.Owner.Rect;
            // Read once here, so the pieces must already be spread out sideways when this is
            // called.
            var x = rect.AnchoredPosition.X;
            // Falls last 2.4 to 3.3 s and drift runs from -140 to 140. Piece 7 falls for 3.3 s
            // without drift, from a height of 1170.
            var fall = 2.4f + (i % 4 * 0.3f);
            var drift = ((i % 5) - 2) * 70f;
            idle.Float(a => piece.Alpha = a, (0f, 0f));
            // Opaque until the last 0.3 s. The cosine of a growing angle narrows, mirrors and
            // widens the piece, so it seems to spin; later pieces turn through a larger angle.
            play.Float(a => piece.Alpha = a, (0f, 1f), (fall - 0.3f, 1f), (fall, 0f))
                .Vector2(p => rect.AnchoredPosition = p, (0f, new Vector2(x, 1050 + (i % 3 * 120))), (fall, new Vector2(x + drift, -1050)))
                .Float(r => rect.LocalScale = new Vector3(MathF.Cos(r), 1f, 1f), (0f, 0f), (fall, 12f + i));
        }

        animator.Machine.AddState("Idle", idle).AddState("PlayAnim", play, next: "Idle").AddTransition("PlayAnim", "PlayAnim");
    }
}
