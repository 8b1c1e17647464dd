using System.Numerics;
using Stackline.Engine;
using Stackline.Engine.Animation;

namespace Stackline.Game.Screen;

/// <summary>The animations behind the effects' triggers, defined as clips on the effects' own objects.</summary>
public static class EffectClips
{
    public const float UndoFadeInSeconds = 0.25f;
    public const float UndoFadeOutSeconds = 0.5f;
    public const float ExplosionSeconds = 0.9f;
    public const float LineDrawSeconds = 0.4f;
    public const float ConfettiSeconds = 3f;
    public const string ConfettiTrigger = "PlayAnim";
    public const string ConfettiState = "Confetti";

    private const int ConfettiPieces = 40;
    private const float LineThickness = 36f;

    private static readonly Color[] ConfettiColors =
        [FxArt.Blue, FxArt.Orange, FxArt.Gold, Color.FromRgb(0x4CAF50), Color.FromRgb(0xE91E63), Color.White];

    public static Animator UndoPanel(ScreenObject panel, CanvasGroup group)
    {
        var animator = panel.AddComponent<Animator>();
        animator.Machine
            .AddState("Hidden", new AnimationClip("Hidden").Alpha(group, (0f, 0f)))
            .AddState("FadeIn", new AnimationClip("FadeIn")
                .Alpha(group, (0f, 0f), (UndoFadeInSeconds, 1f))
                .Scale(panel.Rect, (0f, new Vector3(0.9f)), (UndoFadeInSeconds, Vector3.One)))
            .AddState("FadeOut", new AnimationClip("FadeOut").Alpha(group, (0f, 1f), (UndoFadeOutSeconds, 0f)))
            .AddTransition(UndoAnimation_Trigger.FadeInTrigger, "FadeIn")
            .AddTransition(UndoAnimation_Trigger.FadeOutTrigger, "FadeOut");
        return animator;
    }

    /// <summary>The explosion's frames (or, without pictures, a disc turning from yellow to red) growing, then gone.</summary>
    public static Animator Explosion(ScreenObject o, Image image, IReadOnlyList<Sprite> frames)
    {
        var clip = new AnimationClip(BombAnim_Trigger.BombTrigger, ExplosionSeconds)
            .Scale(o.Rect, (0f, new Vector3(0.5f)), (ExplosionSeconds * 0.4f, new Vector3(1.2f)), (ExplosionSeconds, new Vector3(1.4f)));
        if (frames.Count > 0)
        {
            clip.Sprites(image, frames.Count / (ExplosionSeconds * 0.8f), frames)
                .Color(image, (0f, Color.White), (ExplosionSeconds * 0.75f, Color.White), (ExplosionSeconds, Color.Clear));
        }
        else
        {
            var hot = Color.FromRgb(0xFFE082);
            var red = Color.FromRgb(0xD84315);
            clip.Color(image, (0f, hot), (ExplosionSeconds * 0.6f, red), (ExplosionSeconds, red.WithAlpha(0f)));
        }

        var animator = o.AddComponent<Animator>();
        animator.Machine
            .AddState("Idle", new AnimationClip("Idle").Alpha(image, (0f, 0f)))
            .AddState(BombAnim_Trigger.BombTrigger, clip, next: "Idle")
            .AddTransition(BombAnim_Trigger.BombTrigger, BombAnim_Trigger.BombTrigger);
        return animator;
    }

    /// <summary>
    /// A bar over the board: along a column or a row it grows out from the middle; along a diagonal it grows from
    /// one corner to the other, turned to the board's diagonal.
    /// </summary>
    public static Animator WinningLine(ScreenObject line)
    {
        var bar = FxArt.Overlay(line, "Bar", Vector2.Zero, Vector2.Zero, FxArt.Gold.WithAlpha(0f));

        void Hide() => bar.Alpha = 0f;

        // The line's length follows the board's size at the time it is drawn (the layout may have changed).
        void Bar(float progress, bool vertical)
        {
            var size = line.Rect.Size * 0.92f * progress;
            bar.Rect.Pivot = new Vector2(0.5f, 0.5f);
            bar.Rect.AnchoredPosition = Vector2.Zero;
            bar.Rect.RotationDegrees = 0f;
            bar.Rect.SizeDelta = vertical ? new Vector2(LineThickness, size.Y) : new Vector2(size.X, LineThickness);
            bar.Alpha = 1f;
        }

        // A rising diagonal starts bottom left, a falling one top left; both stop as short of the corners as the
        // straight bars stop short of the edges. The bar's left end sits on the start and it turns about it.
        void Diagonal(float progress, bool rising)
        {
            var half = line.Rect.Size * 0.46f;
            var from = new Vector2(-half.X, rising ? -half.Y : half.Y);
            var along = -2f * from;
            bar.Rect.Pivot = new Vector2(0f, 0.5f);
            bar.Rect.AnchoredPosition = from;
            bar.Rect.RotationDegrees = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
            bar.Rect.SizeDelta = new Vector2(along.Length() * progress, LineThickness);
            bar.Alpha = 1f;
        }

        var animator = line.AddComponent<Animator>();
        animator.Machine
            .AddState("Idle", Progress("Idle", 0f, _ => Hide()))
            .AddState(VictoryAnim.VerticalTrigger, Progress(VictoryAnim.VerticalTrigger, LineDrawSeconds, k => Bar(k, vertical: true)))
            .AddState(VictoryAnim.HorizontalTrigger, Progress(VictoryAnim.HorizontalTrigger, LineDrawSeconds, k => Bar(k, vertical: false)))
            .AddState(VictoryAnim.DiagonalUpTrigger, Progress(VictoryAnim.DiagonalUpTrigger, LineDrawSeconds, k => Diagonal(k, rising: true)))
            .AddState(VictoryAnim.DiagonalDownTrigger, Progress(VictoryAnim.DiagonalDownTrigger, LineDrawSeconds, k => Diagonal(k, rising: false)));
        foreach (var trigger in new[] { VictoryAnim.VerticalTrigger, VictoryAnim.HorizontalTrigger, VictoryAnim.DiagonalUpTrigger, VictoryAnim.DiagonalDownTrigger })
        {
            animator.Machine.AddTransition(trigger, trigger);
        }

        return animator;
    }

    /// <summary>Pieces that fall across the whole parent with a sway and fade at the end; the same fall every time.</summary>
    public static Animator Confetti(ScreenObject area, IReadOnlyList<Sprite> pictures)
    {
        var random = new Random(20261223);
        var pieces = new (Image Image, float X, float Speed, float Sway, float Phase)[ConfettiPieces];
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var size = 28f + (random.NextSingle() * 30f);
            var sprite = pictures.Count > 0 ? pictures[i % pictures.Count] : null;
            var color = sprite != null ? Color.White : ConfettiColors[i % ConfettiColors.Length];
            var image = FxArt.Overlay(area, "Piece" + i, Vector2.Zero, new Vector2(size, size * 0.6f), color.WithAlpha(0f), sprite);
            pieces[i] = (image, random.NextSingle(), 0.7f + (random.NextSingle() * 0.6f), 20f + (random.NextSingle() * 50f), random.NextSingle() * MathF.Tau);
        }

        void Place(float k)
        {
            var bounds = area.Rect.Size;
            var alpha = k <= 0f || k >= 1f ? 0f : k < 0.8f ? 1f : (1f - k) / 0.2f;
            foreach (var (image, x, speed, sway, phase) in pieces)
            {
                var fall = Math.Min(1.1f, k * speed * 1.2f);
                var px = ((x - 0.5f) * bounds.X) + (MathF.Sin(phase + (k * ConfettiSeconds * 5f)) * sway);
                var py = (bounds.Y / 2f) + 60f - (fall * (bounds.Y + 120f));
                image.Rect.AnchoredPosition = new Vector2(px, py);
                image.Alpha = alpha;
            }
        }

        var animator = area.AddComponent<Animator>();
        animator.Machine
            .AddState("Idle", Progress("Idle", 0f, _ => Place(0f)))
            .AddState(ConfettiState, Progress(ConfettiState, ConfettiSeconds, Place), next: "Idle")
            .AddTransition(ConfettiTrigger, ConfettiState);
        return animator;
    }

    /// <summary>A clip that hands its progress (0 at the start, 1 at the end) to a function that poses the objects.</summary>
    private static AnimationClip Progress(string name, float length, Action<float> pose) =>
        new AnimationClip(name, length).Float(pose, (0f, 0f), (MathF.Max(length, 1e-6f), 1f));
}
