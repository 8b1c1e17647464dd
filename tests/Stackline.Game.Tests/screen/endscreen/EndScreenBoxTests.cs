/*
 * Checks where the end screen's box and its contents lie, using screen rectangles after layout.
 * Open builds a board and the end screen on one canvas, shows a BLUE line win and runs a frame;
 * the fields it fills are needed by every helper. Tests then show the rematch rows, move the board
 * or begin with a low window, and measure again.
 */
using System.Numerics;
using Stackline.Engine;
using Stackline.Game.Screen;
using Stackline.Game.Shell;

namespace Stackline.Game.Tests.Screen;

public class EndScreenBoxTests
{
    private readonly FxHost _fx = new();
    private ScreenObject _board = null!;
    private EndScreenParts _end = null!;

    private void Open(Vector2 boardAt)
    {
        _fx.Build(canvas =>
        {
            _board = canvas.CreateObject("Board", boardAt, new Vector2(700, 700));
            _end = EndScreenBuilder.Build(canvas, canvas.AddComponent<callLevelLoader>(), audioManager: null);
        });
        _end.Player1Winner.SetActive(true);
        _end.InRowWin.SetActive(true);
        _end.WinnerPanel.SetActive(true);
        // The frame lets the layout settle before anything is measured.
        _fx.Host.RunFrames(1);
    }

    private RectF Box => _end.WinnerPanel.FindChild("Box")!.Rect.ScreenRect;

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(RectF outer, RectF inner) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Content must lie inside the box and also come close to its top and bottom: each gap may be
    /// at most a tenth of the height, so 40 in a box 400 high. Without the second part an oversized
    /// box would pass.
    /// </summary>
    private void AssertHugs(params ScreenObject[] content)
    {
        var box = Box;
        Assert.All(content, o => Assert.True(Inside(box, o.Rect.ScreenRect), o.Name + " lies outside the box"));
        var lowest = content.Min(o => o.Rect.ScreenRect.Y);
        var highest = content.Max(o => o.Rect.ScreenRect.YMax);
        Assert.InRange(lowest - box.Y, 0f, box.Height * 0.1f);
        Assert.InRange(box.YMax - highest, 0f, box.Height * 0.1f);
    }

    // "¡Gana NARANJA!" ran over the ribbon's ornaments, whose inner edges stand 186 of its 880 units in from
    // either end.
    [Fact]
    public void TheWinnersNameStaysBetweenTheRibbonsOrnaments()
    {
        Open(Vector2.Zero);
        foreach (var banner in new[] { _end.Player1Winner, _end.Player2Winner })
        {
            var ribbon = banner.Rect.ScreenRect;
            var name = banner.FindChild("Label")!.Rect.ScreenRect;
            // Scales the picture's 880 units to the ribbon's size on screen: at a width of 440 a
            // unit is 0.5, so the name must keep 93 from either end.
            var unit = ribbon.Width / 880f;
            Assert.True(name.X >= ribbon.X + (186f * unit) && name.XMax <= ribbon.XMax - (186f * unit), $"{banner.Name}: {name} over the ornaments of {ribbon}");
        }
    }

    [Fact]
    public void OfflineTheBoxHugsBannerTextAndButtonsAndGrowsOnlyWhileTheRematchRowsShow()
    {
        Open(Vector2.Zero);
        var offline = new[] { _end.Player1Winner, _end.InRowWin, _end.PlayAgainButton.Owner, _end.LeaveButton.Owner, _end.WinnerPanel.FindChild("Box")!.FindChild("Fold")! };
        AssertHugs(offline);
        var compact = Box.Height;

        // Shown by the online side between frames: the buttons must already be inside the box.
        _end.Rematch.RematchElements.SetActive(true);
        // No frame is run after the rows are shown, so this fails if the box grows only on the
        // next update.
        AssertHugs([.. offline, _end.Rematch.RematchButton.Owner, _end.Rematch.DeclineButton.Owner, _end.Rematch.RematchScreen.rematchCounter!.Owner]);
        Assert.True(Box.Height > compact);

        _end.Rematch.RematchElements.SetActive(false);
        _fx.Host.RunFrames(1);
        // Hiding the rows must bring back the first height, or the box would stay too tall after
        // an offer ends.
        Assert.Equal(compact, Box.Height, 0.5f);
    }

    [Fact]
    public void TheBoxSitsOverTheBoardAndFollowsItWhenTheLayoutMovesIt()
    {
        // The board starts off centre, so a box that was merely centred on the screen would fail.
        Open(new Vector2(-150, 200));
        AssertCentredOnBoard();

        _board.Rect.AnchoredPosition = new Vector2(120, -80);
        _fx.Host.RunFrames(1);
        AssertCentredOnBoard();
    }

    [Fact]
    public void InALowWindowTheRematchRowsShrinkTheBoxRatherThanSpillOffScreen()
    {
        // The window is made low before the screen is built, so the first layout already has the
        // small height.
        _fx.Host.SetWindowSize(1280, 720);
        Open(Vector2.Zero);
        _end.Rematch.RematchElements.SetActive(true);
        _fx.Host.RunFrames(1);

        // The panel must contain the box and the box must contain the decline button, so the box
        // cannot fit by letting that button spill out.
        Assert.True(Inside(_end.WinnerPanel.Rect.ScreenRect, Box));
        Assert.True(Inside(Box, _end.Rematch.DeclineButton.Owner.Rect.ScreenRect));
    }

    private void AssertCentredOnBoard()
    {
        var board = _board.Rect.ScreenRect.Center;
        var box = Box.Center;
        Assert.Equal(board.X, box.X, 0.5f);
        Assert.Equal(board.Y, box.Y, 0.5f);
    }
}
