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

    public static readonly Arrangement Landscape = new(
        BoardCenter: new Vector2(-470, -10),
        BoardScale: 0.92f,
        HandCenterX: 480,
        SlotTop: 600,
        BannerAnchor: new Vector2(0.5f, 1f),
        BannerPosition: new Vector2(480, -400),
        StatusAnchor: new Vector2(0.5f, 0f),
        StatusPosition: new Vector2(480, 130),
        DuelCenter: new Vector2(-470, -10),
        DuelScale: 0.92f);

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
        var a = portrait ? Portrait : Landscape;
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
        Place(banner, a.BannerAnchor, timerBeside ? a.BannerPosition - new Vector2(LandscapeTimerShift, 0) : a.BannerPosition);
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
                // Pause top left, help top right, settings in the free corner under the hand.
                var (anchor, position) = i switch
                {
                    0 => (new Vector2(0f, 1f), new Vector2(120, -121)),
                    1 => (new Vector2(1f, 1f), new Vector2(-101, -120)),
                    _ => (new Vector2(1f, 0f), new Vector2(-122, 122)),
                };
                Place(b, anchor, position);
            }
            else
            {
                // One row over the hand, flush right, in equal steps: pause, settings, help.
                var slot = i switch { 0 => 2, 1 => 0, _ => 1 };
                Place(b, new Vector2(1f, 1f), new Vector2(-(TopMargin + (LandscapeButton / 2)) - (slot * (LandscapeButton + TopGap)), -(TopMargin + (LandscapeButton / 2))));
            }

            // The orientation manager sizes pause and help; settings follows their landscape size so the row is even.
            if (i == 2)
            {
                b.Rect.SetSize(portrait ? 184 : LandscapeButton, portrait ? 184 : LandscapeButton);
            }
        }
    }

    private const float LandscapeButton = 280f;

    // The banner (600 wide) and the timer (260 wide) side by side over the hand's 910 units, 20 apart.
    private const float LandscapeTimerShift = 150f;
    private const float LandscapeTimerOffset = 300f;

    private bool _timerShown;
    private const float TopMargin = 28f;
    private const float TopGap = 28f;

    protected override void Update(float deltaTime)
    {
        var portrait = Engine.Screen.Height > Engine.Screen.Width;
        if (IsPortrait != portrait || _timerShown != moveTimer is { ActiveSelf: true })
        {
            Apply(portrait);
        }
    }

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
