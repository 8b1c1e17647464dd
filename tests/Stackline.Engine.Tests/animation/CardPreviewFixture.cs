/*
 * Builds a state animator whose clips write to plain properties, so a test can read the animated
 * values without a scene. Hidden is the resting state that the fade out, the placing and the
 * refusal return to, while FadeIn names no next state.
 */
using System.Numerics;
using Stackline.Engine.Animation;

namespace Stackline.Engine.Tests.Animation;

/// <summary>A cell preview's animator as the match screen might define it, with the properties it drives.</summary>
internal sealed class CardPreviewFixture
{
    public CardPreviewFixture()
    {
        // PlaceCard shrinks from 1.4 to full size by 0.3 s, when "landed" is logged, stays opaque
        // until 0.4 s and is gone at 0.5 s. The transitions named after their own target let a
        // test trigger those states by name.
        Animator = new StateAnimator()
            .AddState("Hidden", new AnimationClip("Hidden", length: 1f, loop: true).Float(a => Alpha = a, (0f, 0f)))
            .AddState("FadeIn", new AnimationClip("FadeIn").Float(a => Alpha = a, (0f, 0f), (0.25f, 0.6f)))
            .AddState("FadeOut", new AnimationClip("FadeOut").Float(a => Alpha = a, (0f, 0.6f), (0.25f, 0f)), next: "Hidden")
            .AddState("PlaceCard", new AnimationClip("PlaceCard")
                .Vector3(s => Scale = s, (0f, new Vector3(1.4f)), (0.3f, Vector3.One))
                .Float(a => Alpha = a, (0f, 1f), (0.4f, 1f), (0.5f, 0f))
                .Event(0.3f, () => Log.Add("landed")), next: "Hidden")
            .AddState("Unavailable", new AnimationClip("Unavailable")
                .Color(c => Tint = c, (0f, Color.White), (0.2f, new Color(1f, 0f, 0f)), (0.4f, Color.White)), next: "Hidden")
            .AddTransition("FadeIn", "FadeIn")
            .AddTransition("FadeOut", "FadeOut")
            .AddTransition("PlaceCard", "PlaceCard")
            .AddTransition("Unavailable", "Unavailable");
    }

    public StateAnimator Animator { get; }

    /// <summary>
    /// Starts at -1, outside the 0 to 1 that the clips write, so a value never driven can be told
    /// from one driven to 0.
    /// </summary>
    public float Alpha { get; set; } = -1f;

    public Vector3 Scale { get; set; }

    public Color Tint { get; set; }

    /// <summary>
    /// Filled by the clip event in PlaceCard, which shows whether and how often it fired.
    /// </summary>
    public List<string> Log { get; } = [];
}
