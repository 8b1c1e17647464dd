using System.Numerics;
using Stackline.Engine.Tweening;

namespace Stackline.Engine.Tests.Tweening;

public class ScreenTweensTests
{
    private readonly HeadlessHost _host = new();
    private ScreenObject _card = null!;
    private Image _image = null!;
    private Text _text = null!;
    private CanvasGroup _group = null!;

    public ScreenTweensTests()
    {
        _host.Register("Board", scene =>
        {
            var canvas = scene.CreateCanvas("Canvas");
            _image = canvas.CreateImage("Card", new Vector2(120f, 40f), new Vector2(200f, 300f), new Color(0.2f, 0.4f, 0.6f));
            _card = _image.Owner;
            _text = canvas.CreateText("Prompt", "Undo", Vector2.Zero, new Vector2(400f, 100f));
            _group = _card.AddComponent<CanvasGroup>();
        });
        _host.Open("Board");
    }

    [Fact]
    public void Moves_of_one_coordinate_leave_the_others_and_land_exactly_in_the_host()
    {
        _card.Rect.TweenLocalY(-250f, 0.7f).SetEase(Ease.Linear).SetSnapping(true);
        _card.Rect.TweenLocalX(437f, 0.7f).From(437f + 317f).SetEase(Ease.OutExpo);

        _host.AdvanceBy(0.35);
        Assert.Equal(MathF.Round(40f - 145f), _card.Rect.LocalPosition.Y);
        Assert.Equal(437f + (317f * MathF.Pow(2f, -5f)), _card.Rect.LocalPosition.X, 3);

        _host.AdvanceBy(0.35);
        Assert.Equal(new Vector3(437f, -250f, 0f), _card.Rect.LocalPosition);
    }

    [Fact]
    public void Fades_change_only_the_alpha_of_an_image_a_text_and_a_group()
    {
        _image.TweenAlpha(0f, 0.5f).From(0.7f).SetEase(Ease.Linear);
        _text.TweenAlpha(1f, 0.35f).From(0f);
        _group.TweenAlpha(0.6f, 0.2f).From(1f);

        _host.AdvanceBy(0.25);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.35f), _image.Color);
        _host.AdvanceBy(0.25);

        Assert.Equal(0f, _image.Alpha);
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), new Vector3(_image.Color.R, _image.Color.G, _image.Color.B));
        Assert.Equal(1f, _text.Alpha);
        Assert.Equal(0.6f, _group.Alpha, 5);
    }

    [Fact]
    public void Scale_colour_and_shake_reach_the_rectangle_and_the_image()
    {
        _card.Rect.TweenScale(Vector3.One, 0.35f).From(new Vector3(0.35f));
        _image.TweenColor(Color.White, 0.2f).SetEase(Ease.Linear);
        var shake = _card.Rect.TweenShake(0.5f, 200f, 30, 90f, fadeOut: true, seed: 2);

        _host.AdvanceBy(0.25);
        Assert.NotEqual(new Vector3(120f, 40f, 0f), _card.Rect.LocalPosition);
        _host.AdvanceBy(0.25);

        Assert.Equal(Vector3.One, _card.Rect.LocalScale);
        Assert.Equal(Color.White, _image.Color);
        Assert.Equal(new Vector3(120f, 40f, 0f), _card.Rect.LocalPosition);
        Assert.True(shake.IsKilled);
    }

    // Kept tweens of a closed scene stayed in the runner for good and went on writing to dead objects.
    [Fact]
    public void Tweens_die_with_their_object_even_when_kept_and_paused()
    {
        var kept = _card.Rect.TweenLocalY(0f, 0.7f).SetAutoKill(false).Pause();
        var running = _image.TweenAlpha(0f, 1f);
        var runner = _host.Engine.Tweens();
        Assert.Equal(2, runner.Count);

        _card.Destroy();
        _host.RunFrames(1);

        Assert.True(kept.IsKilled);
        Assert.True(running.IsKilled);
        Assert.Equal(0, runner.Count);
    }

    [Fact]
    public void The_engine_keeps_one_tween_runner()
    {
        Assert.Same(_host.Engine.Tweens(), _host.Engine.Tweens());
        Assert.Same(_host.Engine.Tweens(), _host.Engine.GetFrameSystem<TweenRunner>());
    }
}
