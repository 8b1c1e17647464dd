using System.Numerics;
using Stackline.Engine;

namespace Stackline.Game.Screen;

/// <summary>
/// Places the board, the hand and the status lines for the window's shape: portrait puts the hand under the board,
/// landscape beside it. Follows the window as it is resized.
/// </summary>
public sealed class MatchLayout : Component
{
    public static readonly Arrangement Portrait = new(
        BoardCenter: new Vector2(0, 170),
        BoardScale: 1f,
        HandCenterX: 0,
        SlotTop: 610,
        BannerAnchor: new Vector2(0.5f, 1f),
        BannerPosition: new Vector2(0, -110),
        StatusAnchor: new Vector2(0.5f, 1f),
        // Between the top buttons' lower edge and the board's top.
        StatusPosition: new Vector2(0, -266),
        DuelCenter: Vector2.Zero,
        DuelScale: 1f);

    /// <summary>
    /// Landscape for a canvas <paramref name="height"/> units tall (1080 at 16:9, up to 1920 in a square window): the
    /// board on the left; on its right one column of the banner, the hand and the last-move lines, centred on the
    /// board's middle (under the top buttons where the window is low), the banner over the hand's left edge.
    /// </summary>
    public static Arrangement Landscape(float height)
    {
        var top = MathF.Min(ColumnHeight / 2f, (height / 2f) - TopMargin - LandscapeButton - ColumnGap);
        var handTop = top - BannerHeight - ColumnGap;
        var statusMiddle = handTop - HandBuilder.SlotSize.Y - 40f - 50f;
        return new Arrangement(
            BoardCenter: new Vector2(BoardX, 0),
            BoardScale: 0.92f,
            HandCenterX: LandscapeHandX,
            SlotTop: (height / 2f) + handTop,
            BannerAnchor: new Vector2(0.5f, 1f),
            BannerPosition: new Vector2(LandscapeHandX - (HandWidth / 2f) + (BannerWidth / 2f), top - (BannerHeight / 2f) - (height / 2f)),
            StatusAnchor: new Vector2(0.5f, 0f),
            StatusPosition: new Vector2(LandscapeHandX, (height / 2f) + statusMiddle),
            DuelCenter: new Vector2(BoardX, 0),
            DuelScale: 0.92f);
    }

    // The column beside the board: the banner, a gap, the hand, 40 units, the two last-move lines.
    private const float BannerHeight = 130f;
    private const float BannerWidth = 600f;
    private const float ColumnGap = 16f;
    private const float ColumnHeight = BannerHeight + ColumnGap + 380f + 40f + 100f;
    private const float HandWidth = (2 * CardAnimations.ScrollDistance) + 280f;

    // The hand's middle: its right edge 50 units in from a 16:9 window's edge.
    private const float LandscapeHandX = 450f;

    private const float BoardX = -470f;

    public ScreenObject? board;
    public ScreenObject? banner;
    public ScreenObject? status;

    /// <summary>The duel's box: over the board, so in landscape the top buttons and the banner stay clear of it.</summary>
    public ScreenObject? duelBox;
    public List<ScreenObject> handSlots = [];

    /// <summary>
    /// The online move timer: in portrait in the free corner under the hand, clear of the last-move line; in landscape
    /// beside the turn banner, which moves left over the hand to make room while the timer shows.
    /// </summary>
    public ScreenObject? moveTimer;

    /// <summary>The computer's thinking icon: over the middle card of the hand, which shows the computer's backs then.</summary>
    public ScreenObject? thinkIcon;

    /// <summary>The buttons along the top edge, left to right in portrait; landscape lines them up on the right.</summary>
    public List<ScreenObject> topButtons = [];

    public bool? IsPortrait { get; private set; }

    public void Apply(bool portrait)
    {
        IsPortrait = portrait;
        var a = portrait ? Portrait : Landscape(CanvasHeight());
        if (board != null)
        {
            board.Rect.AnchoredPosition = a.BoardCenter;
            board.Rect.LocalScale = new Vector3(a.BoardScale, a.BoardScale, 1);
        }

        if (duelBox != null)
        {
            duelBox.Rect.AnchoredPosition = a.DuelCenter;
            duelBox.Rect.LocalScale = new Vector3(a.DuelScale, a.DuelScale, 1);
        }

        _timerShown = moveTimer is { ActiveSelf: true };
        var timerBeside = !portrait && _timerShown;
        Place(banner, a.BannerAnchor, a.BannerPosition);
        Place(thinkIcon, new Vector2(0.5f, 0f), a.SlotHome(1) - new Vector2(0, (HandBuilder.SlotSize.Y / 2f) - 40f));
        Place(status, a.StatusAnchor, a.StatusPosition);
        Place(moveTimer, portrait ? new Vector2(0f, 0f) : a.BannerAnchor, portrait ? new Vector2(165, 110) : a.BannerPosition + new Vector2(LandscapeTimerOffset, 0));
        for (var i = 0; i < handSlots.Count; i++)
        {
            handSlots[i].GetComponent<CardAnimations>()?.SetHome(a.SlotHome(i));
        }

        for (var i = 0; i < topButtons.Count; i++)
        {
            var b = topButtons[i];
            if (portrait)
            {
                // Pause top left, help top right, settings in the free corner under the hand, clear of it.
                var (anchor, position) = i switch
                {
                    0 => (new Vector2(0f, 1f), new Vector2(120, -121)),
                    1 => (new Vector2(1f, 1f), new Vector2(-101, -120)),
                    _ => (new Vector2(1f, 0f), new Vector2(-105, 105)),
                };
                Place(b, anchor, position);
            }
            else
            {
                // One row over the hand, flush right, in equal steps: help, settings, pause. Pause stands in the
                // corner: under the pass-and-play cover it is the one that works, and there it stays off the
                // picture's icon (further in it sat on it at 16:9).
                var slot = i switch { 0 => 0, 1 => 2, _ => 1 };
                Place(b, new Vector2(1f, 1f), new Vector2(-(TopMargin + (LandscapeButton / 2)) - (slot * (LandscapeButton + TopGap)), -(TopMargin + (LandscapeButton / 2))));
            }

            // Whatever shape the orientation manager gives the three, their faces are one square size (the "?" was
            // narrower than the others, with its picture's borders stretched).
            Ui.MenuKit.SetFaceSquare(b.GetComponent<Button>()!, portrait ? PortraitFace : LandscapeButton);

            // The orientation manager sizes pause and help; settings follows their landscape size so the row is even.
            if (i == 2)
            {
                b.Rect.SetSize(portrait ? PortraitSettings : LandscapeButton, portrait ? PortraitSettings : LandscapeButton);
            }
        }
    }

    /// <summary>
    /// The landscape top buttons' side. The orientation manager sets pause and help to it every frame; at the
    /// larger size of the orientation table (280) the row took a quarter of a 16:9 window's height and crowded the hand.
    /// </summary>
    public const float LandscapeButton = Shell.ScreenOrientationManager.MatchLandscapeButton;

    // Under the hand in portrait, its corner is the room between the hand's lower edge and the window's.
    private const float PortraitSettings = 150f;

    // The top buttons' faces in portrait: the narrowest rectangle's side (help's 142), so each lies in its touch area.
    public const float PortraitFace = 142f;

    // The banner (600 wide) and the timer (260 wide) side by side over the hand, 20 apart.
    private const float LandscapeTimerOffset = (BannerWidth / 2f) + 20f + 130f;

    private bool _timerShown;
    private const float TopMargin = 40f;
    private const float TopGap = 28f;

    protected override void Update(float deltaTime)
    {
        var portrait = Engine.Screen.Height > Engine.Screen.Width;
        var height = CanvasHeight();
        if (IsPortrait != portrait || _timerShown != moveTimer is { ActiveSelf: true } || MathF.Abs(height - _height) > 0.5f)
        {
            _height = height;
            Apply(portrait);
        }
    }

    private float _height;

    private float CanvasHeight() => LandscapeCanvasHeight(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The landscape canvas's height: 1920 units wide up to 16:9, 1080 tall beyond it (it grows along the longer side).</summary>
    public static float LandscapeCanvasHeight(int width, int height) =>
        width <= 0 || height <= 0 ? 1080f : MathF.Max(1080f, 1920f * height / width);

    private static void Place(ScreenObject? o, Vector2 anchor, Vector2 position)
    {
        if (o == null)
        {
            return;
        }

        o.Rect.AnchorMin = o.Rect.AnchorMax = anchor;
        o.Rect.AnchoredPosition = position;
    }

    /// <summary>Where the pieces of the match screen stand in one orientation (canvas units).</summary>
    public sealed record Arrangement(
        Vector2 BoardCenter,
        float BoardScale,
        float HandCenterX,
        float SlotTop,
        Vector2 BannerAnchor,
        Vector2 BannerPosition,
        Vector2 StatusAnchor,
        Vector2 StatusPosition,
        Vector2 DuelCenter,
        float DuelScale)
    {

        /// <summary>A slot's home: one scroll distance between neighbours, so a card scrolls in from its neighbour's place.</summary>
        public Vector2 SlotHome(int index) => new(HandCenterX + ((index - 1) * CardAnimations.ScrollDistance), SlotTop);
    }
}
