/*
 * Samples the ready-made clips of ClipPresets at chosen times and compares scale, alpha and tint
 * with fixed numbers. The constructor opens a scene with one image and a CanvasGroup on the same
 * object; each test wraps clips in a StateAnimator and steps it by hand, so the host's clock plays
 * no part.
 */
using System.Numerics;
using Stackline.Engine.Animation;

namespace Stackline.Engine.Tests.Animation;

public class ClipPresetTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Set while the scene is built, before any test body runs.
    /// </summary>
    private Image _image = null!;
    private CanvasGroup _group = null!;

    public ClipPresetTests()
    {
        _host.Register("Panel", scene =>
        {
            _image = scene.CreateCanvas("Canvas").CreateImage("Panel", new Vector2(10f, 20f), new Vector2(400f, 300f), Color.White);
            _group = _image.Owner.AddComponent<CanvasGroup>();
        });
        _host.Open("Panel");
    }

    /// <summary>
    /// Times are picked at telling points: PopUpReverse first swells to 1.08 at 0.09 s before it
    /// shrinks to 0.6, and Refuse is reddest at 0.1 s, with green at 0.35, and back to normal at
    /// 0.4 s. Where a clip leaves alpha or tint alone, the expected value is the untouched 1.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Samples => new()
    {
        // clip, time, expected scale x, expected alpha (group or image), expected tint green
        { "PopUp", 0f, 0.6f, 0f, 1f },
        { "PopUp", 0.3f, 1f, 1f, 1f },
        { "PopUpReverse", 0.09f, 1.08f, 1f, 1f },
        { "PopUpReverse", 0.3f, 0.6f, 0f, 1f },
        { "Press", 0.08f, 0.9f, 1f, 1f },
        { "Refuse", 0.1f, 0.92f, 1f, 0.35f },
        { "Refuse", 0.4f, 1f, 1f, 1f },
        { "Pulse", 1.5f, 1.1f, 1f, 1f },
        { "Line", 0.2f, 0.5f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Presets_give_their_values_at_key_times_and_never_move_the_object(string name, float time, float scaleX, float alpha, float green)
    {
        // "Line" has no arm of its own and lands in the last one, as would a misspelled name in a
        // new row.
        var clip = name switch
        {
            "PopUp" => ClipPresets.PopUp(name, _image.Rect, _group),
            "PopUpReverse" => ClipPresets.PopUpReverse(name, _image.Rect, _group),
            "Press" => ClipPresets.Press(name, _image.Rect),
            "Refuse" => ClipPresets.Refuse(name, _image.Rect, _image),
            "Pulse" => ClipPresets.Pulse(name, _image.Rect),
            _ => ClipPresets.DrawLine(name, _image.Rect, _image, upright: false),
        };
        var animator = new StateAnimator().AddState(name, clip);

        // A single step from zero to the sampled time, so each row is independent of the others.
        animator.Step(time);

        Assert.Equal(scaleX, _image.Rect.LocalScale.X, 4);
        // DrawLine is handed the image and not the group, so its alpha has to be read from the
        // image.
        Assert.Equal(alpha, name == "Line" ? _image.Alpha : _group.Alpha, 4);
        Assert.Equal(green, _image.Color.G, 4);
        // The position the image was created with; a preset may scale it but must leave this
        // alone.
        Assert.Equal(new Vector3(10f, 20f, 0f), _image.Rect.LocalPosition);
    }

    [Fact]
    public void Fades_run_from_one_alpha_to_the_other_over_their_length()
    {
        var animator = new StateAnimator()
            .AddState("Fade In", ClipPresets.Fade("Fade In", _group, 0f, 1f, 0.5f))
            .AddState("FadeOut", ClipPresets.Fade("FadeOut", _image, 0.6f, 0f, 0.25f));

        // The state added first is already playing, and half of its 0.5 s gives alpha 0.5.
        animator.Step(0.25);
        Assert.Equal(0.5f, _group.Alpha, 4);
        animator.Play("FadeOut");
        // Half of 0.25 s takes alpha from 0.6 to 0.3, on the image this time, which shows that
        // Fade works on both kinds of target.
        animator.Step(0.125);

        Assert.Equal(0.3f, _image.Alpha, 4);
        Assert.Equal(0.25f, animator.GetCurrentStateLength(), 5);
    }
}
