using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Keeps the end screen's box as tall as what it shows (the rematch part adds its rows below the buttons) and
/// centred over the board, which the layout may have moved since the last frame.
/// </summary>
public sealed class EndScreenBox : Component
{
    public const float Width = 900f;
    public const float BannerTop = 16f;
    public const float VerdictTop = 326f;
    public const float ConditionTop = 396f;
    public const float ButtonsTop = 516f;
    public const float FoldTop = 654f;
    public const float CompactHeight = 772f;
    public const float RematchTop = 766f;
    public const float RematchHeight = 380f;
    public const float RoomShare = 0.94f;
    public const float FullHeight = RematchTop + RematchHeight + 20f;

    /// <summary>The online rematch part; the box grows while it shows.</summary>
    public ScreenObject? rematch;

    /// <summary>What the box centres over; none leaves it in the middle of its parent.</summary>
    public ScreenObject? board;

    public float Height => (rematch is { ActiveSelf: true } ? FullHeight : CompactHeight) - Lift;

    /// <summary>
    /// How far the rows under the verdict move up: pass-and-play has no "You win" or "You lose", and its empty row
    /// left a gap between the ribbon and the way the match was won.
    /// </summary>
    public float Lift { get; private set; }

    public const float VerdictRow = ConditionTop - VerdictTop;

    // Each row's top below the box's top with a verdict shown, found on the first fit.
    private readonly Dictionary<RectTransform, float> _tops = [];

    private void LiftUnderVerdict()
    {
        var verdict = Owner.FindChild("Verdict")?.GetComponent<Text>();
        Lift = verdict is { Value.Length: 0 } ? VerdictRow : 0f;
        foreach (var row in Owner.Children)
        {
            var rect = row.Rect;
            if (row.Name is "Verdict" or "Player1Winner" or "Player2Winner" || rect.AnchorMin != new Vector2(0.5f, 1f))
            {
                continue;
            }

            if (!_tops.TryGetValue(rect, out var top))
            {
                top = _tops[rect] = -rect.AnchoredPosition.Y;
            }

            rect.AnchoredPosition = rect.AnchoredPosition with { Y = -(top - Lift) };
        }
    }

    /// <summary>Pins a rectangle by its top edge, <paramref name="top"/> below the top of its parent, at <paramref name="x"/> from the centre.</summary>
    public static void PinToTop(RectTransform rect, float top, float x = 0f)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(x, -top);
    }

    protected override void OnEnable() => Fit();

    protected override void Update(float deltaTime) => Fit();

    public void Fit()
    {
        LiftUnderVerdict();
        Rect.SizeDelta = new Vector2(Width, Height);

        // A landscape window is too low for the rematch rows at full size: the box shrinks to fit rather than spill.
        var room = Owner.Parent?.Rect.Size.Y ?? 0f;
        var scale = room > 0f ? MathF.Min(1f, room * RoomShare / Height) : 1f;
        Rect.LocalScale = new Vector3(scale, scale, 1f);
        if (board is { ActiveInHierarchy: true })
        {
            ScreenPoints.CentreOver(Rect, board.Rect);
        }
    }
}
