/*
 * Checks tweens made from screen objects inside a running host: the property they write, the exact
 * value they end on, and when they are killed. The constructor opens a "Board" scene whose builder
 * fills the fields with a card, its image, a text and a canvas group on the card. Tests then start
 * tweens and advance the host, which steps the engine's single tween runner. Image, group and
 * rectangle belong to the same card object, so destroying it ends their tweens together.
 */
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
        // No From is given, so Y starts at the card's own 40. Both tweens write the same
        // LocalPosition, and each has to leave the other's coordinate alone.
        _card.Rect.TweenLocalY(-250f, 0.7f).SetEase(Ease.Linear).SetSnapping(true);
        _card.Rect.TweenLocalX(437f, 0.7f).From(437f + 317f).SetEase(Ease.OutExpo);

        _host.AdvanceBy(0.35);
        // Halfway through, Y has covered 145 of its 290 units and stands at -105. OutExpo has 2^-5
        // of the distance left, so X is 317 / 32, about 9.9, short of 437.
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
        // Half of the linear fade from 0.7 leaves 0.35. Comparing the whole colour also shows that
        // red, green and blue were not touched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.35f), _image.Color);
        _host.AdvanceBy(0.25);

        Assert.Equal(0f, _image.Alpha);
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), new Vector3(_image.Color.R, _image.Color.G, _image.Color.B));
        // The text and group fades last 0.35 and 0.2 s, so by 0.5 s they have ended and must still
        // hold their final values.
        Assert.Equal(1f, _text.Alpha);
        Assert.Equal(0.6f, _group.Alpha, 5);
    }

    [Fact]
    public void Scale_colour_and_shake_reach_the_rectangle_and_the_image()
    {
        _card.Rect.TweenScale(Vector3.One, 0.35f).From(new Vector3(0.35f));
        _image.TweenColor(Color.White, 0.2f).SetEase(Ease.Linear);
        // The fixed seed repeats the same shake on each run, so the check for a moved card halfway
        // through cannot fail by chance.
        var shake = _card.Rect.TweenShake(0.5f, 200f, 30, 90f, fadeOut: true, seed: 2);

        _host.AdvanceBy(0.25);
        Assert.NotEqual(new Vector3(120f, 40f, 0f), _card.Rect.LocalPosition);
        _host.AdvanceBy(0.25);

        Assert.Equal(Vector3.One, _card.Rect.LocalScale);
        Assert.Equal(Color.White, _image.Color);
        // A shake is an offset around the starting point and has to put the card back exactly, or
        // repeated shakes would make it drift.
        Assert.Equal(new Vector3(120f, 40f, 0f), _card.Rect.LocalPosition);
        Assert.True(shake.IsKilled);
    }

    // Kept tweens of a closed scene stayed in the runner for good and went on writing to dead objects.
    [Fact]
    public void Tweens_die_with_their_object_even_when_kept_and_paused()
    {
        // Paused and without auto-kill, this tween cannot end by finishing, so the death of its
        // object is what must remove it.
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

    // An endless tween built straight on the runner outlived its scene and went on moving a closed scene's object.
    [Fact]
    public void A_scene_change_ends_the_closed_scenes_tweens_and_keeps_those_of_kept_objects()
    {
        var runner = _host.Engine.Tweens();
        Tween? builtWithNext = null;
        var value = 0f;
        _host.Register("Next", scene =>
        {
            scene.CreateObject("Fresh");
            // Built while the new scene is being set up, this tween has to be spared when those of
            // the closed scene are ended.
            builtWithNext = runner.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        });
        // Made from a bare getter and setter, this tween gives the runner no object to follow, so
        // it must end with the scene it was started in.
        var endless = runner.To(() => _card.Rect.LocalPosition, p => _card.Rect.LocalPosition = p, Vector3.Zero, 1f)
            .SetLoops(-1, LoopType.Yoyo);
        var linked = _image.TweenAlpha(0f, 1f).SetAutoKill(false).Pause();
        var keeper = _host.Engine.Scenes.Active!.CreateObject("Keeper");
        _host.Engine.Scenes.KeepAcrossScenes(keeper);
        var carried = keeper.Rect.TweenLocalX(100f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        // Three frames before the switch give the carried tween a position that a restart would
        // lose.
        _host.RunFrames(3);

        _host.Engine.Scenes.LoadScene("Next");
        _host.AdvanceBy(0.5);

        Assert.True(endless.IsKilled, "an unlinked tween of the closed scene still runs");
        Assert.True(linked.IsKilled, "a tween of a destroyed object still runs");
        Assert.False(carried.IsKilled, "a tween of a kept object died with the scene");
        // The position counts the three frames before the load and the 0.5 s after it, 0.55 s in
        // total, so the switch neither reset nor paused the tween.
        Assert.Equal((3.0 / 60) + 0.5, carried.Position, 6);
        Assert.False(builtWithNext!.IsKilled, "a tween built with the new scene died with the old one");
        Assert.Equal(0.5f, value, 4);
        // What remains is the kept object's tween and the one built with "Next".
        Assert.Equal(2, runner.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_own_tween()
    {
        // With auto-kill off, reaching the end at 0.1 s would not kill this tween, so IsKilled
        // below can be put down to the exception.
        var failing = _image.TweenAlpha(0f, 0.1f).SetAutoKill(false).OnUpdate(() => throw new InvalidOperationException("broken"));
        _card.Rect.TweenLocalX(0f, 0.2f).SetEase(Ease.Linear);

        _host.AdvanceBy(0.2);

        Assert.True(failing.IsKilled);
        Assert.Equal(0f, _card.Rect.LocalPosition.X);
        var log = (RecordingLog)_host.Log;
        // A single error line also shows that the callback was not run again in the later frames
        // of the 0.2 s.
        Assert.Single(log.Lines, l => l.Level == Stackline.Platform.LogLevel.Error && l.Message.Contains("broken"));
    }

    [Fact]
    public void The_engine_keeps_one_tween_runner()
    {
        Assert.Same(_host.Engine.Tweens(), _host.Engine.Tweens());
        // The runner is registered as a frame system of the engine, so both ways of asking for it
        // must give the same object; tweens on a second one would escape the counts and scene
        // clean-up checked above.
        Assert.Same(_host.Engine.Tweens(), _host.Engine.GetFrameSystem<TweenRunner>());
    }
}
