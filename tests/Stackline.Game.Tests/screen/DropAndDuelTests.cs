/*
 * Drives a whole match screen without a display, by pointer, key, window size and elapsed time,
 * and checks both the picture and the match state behind it. Each test builds its own MatchHost,
 * so nothing carries over between them. Cells are numbered 0 to 8, and cell 4 is board[1, 1].
 * Animations and hand-overs move on only when the host advances time or runs frames, so the waits
 * between an action and its check are part of the test. Against the computer the opening duel has
 * to be finished before a card is dropped.
 */
using System.Numerics;
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

public class DropAndDuelTests
{
    [Fact]
    public void DraggingOverACellPreviewsTheCardAndLeavingItFadesThePreviewOut()
    {
        var m = new MatchHost(cpu: false);
        m.Host.MoveTo(m.Slot(1));
        m.Host.Press();
        // The pointer stays down here: the card is still in the hand, and the checks below see the
        // hover look rather than a placed card.
        m.Host.DragTo(HeadlessHost.CenterOf(m.Cell(2)));
        Assert.Equal(DragCard.DraggedAlpha, m.Slot(1).GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal("FadeIn", m.PreviewState(2));
        Assert.Same(m.View.blueCards[(int)TYPE.PAPER], m.Cell(2).GetComponent<DropCard>()!.previewImg!.Sprite);

        // Far enough from the cell that the release further down lands on nothing and counts as a
        // cancelled drop.
        m.Host.DragTo(HeadlessHost.CenterOf(m.Cell(2)) + new Vector2(0, 2000));
        // Either state passes, since what matters is that the preview is leaving and not how far
        // its fade has run.
        Assert.Contains(m.PreviewState(2), new[] { "FadeOut", "Hidden" });
        m.Host.Release();
        // A drop on no cell must undo the whole drag: full alpha, the old position, no selection,
        // and three cards still in the hand.
        Assert.Equal("Unavailable", m.SlotState(1));
        Assert.Equal(1f, m.Slot(1).GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(m.Slide(1).orgPosition, m.Slot(1).Rect.AnchoredPosition);
        Assert.False(m.View.cardSelected);
        Assert.Equal(3, m.State.players[0].hand.Count);
    }

    [Fact]
    public void AnAcceptedDropPlaysPlaceCardAndARefusedOnePlaysUnavailableOnCellAndSlot()
    {
        var m = new MatchHost(cpu: false);
        m.Drop(0, 4);
        Assert.Equal("PlaceCard", m.PreviewState(4));
        Assert.NotEqual("Unavailable", m.SlotState(0));
        // Gives the placing animation time to land; only then is the cell's own image checked for
        // the card.
        m.Host.AdvanceBy(0.3);
        Assert.Same(m.View.blueCards[(int)TYPE.SCISSORS], m.Cell(4).GetComponent<Image>()!.Sprite);

        // With the 0.3 s above this makes 1.7 s since the drop, by which time the cover with the
        // TakeOver button is up.
        m.Host.AdvanceBy(1.4);
        m.Host.Click(m.Find("TakeOver"));
        m.Host.AdvanceBy(1.5);
        // Copied to a list of its own, so that a card wrongly taken from the hand would show in
        // the comparison below.
        var orangeHand = m.State.players[1].hand.ToList();

        // Orange SCISSORS on blue SCISSORS: same type, refused.
        m.Drop(0, 4);
        Assert.Equal("Unavailable", m.PreviewState(4));
        Assert.Equal("Unavailable", m.SlotState(0));
        Assert.Equal(4, m.Match.lastIndex);
        Assert.Equal(orangeHand, m.State.players[1].hand);
        // Still only blue's card: a refused card must not reach the stack.
        Assert.Single(m.State.board[1, 1]);
        Assert.True(m.SlotUsable(0), "a refused card can be tried again");
    }

    // An UNDO dropped by a person was painted onto the cell it was dropped on until the next board redraw.
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void AnUndoDroppedOnACellNeverShowsOnTheBoard(int cell)
    {
        var m = new MatchHost(cpu: false);
        m.Arrange([TYPE.UNDO, TYPE.ROCK, TYPE.PAPER], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], (4, COLOR.ORANGE, TYPE.SCISSORS), (0, COLOR.BLUE, TYPE.PAPER));
        // The board was arranged and not played, so the turn and the last move are set by hand;
        // the undo takes back the card at (1, 1).
        m.State.turn = PlayerTurn.PlayerOne;
        (m.Match.lastX, m.Match.lastY) = (1, 1);
        m.Drop(0, cell);
        // Cell 4 is emptied in both cases. Dropped on cell 0, the UNDO still takes the SCISSORS
        // from the centre, because the last move decides and not the cell it was dropped on.
        Assert.Empty(m.State.board[1, 1]);
        Assert.NotEqual("PlaceCard", m.PreviewState(cell));
        var undoSprites = new[] { m.View.blueCards[(int)TYPE.UNDO], m.View.orangeCards[(int)TYPE.UNDO] };
        // Checked frame by frame, as a picture shown for a moment would be gone by a single check
        // at the end.
        for (var frame = 0; frame < 60; frame++)
        {
            m.Host.RunFrames(1);
            Assert.All(Enumerable.Range(0, 9), i => Assert.DoesNotContain(m.Cell(i).GetComponent<Image>()!.Sprite, undoSprites));
            // The preview may fade out from its hover look; it never lands at full strength.
            Assert.True(m.Cell(cell).GetComponent<DropCard>()!.previewImg!.Alpha < 0.6f);
        }
    }

    // The undo picture was checked on a cell holding one card, so taking it from the wrong card of the stack (the
    // bottom one, or the board after the removal) went unseen: here the stack holds two cards of both colours.
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void TheUndoEffectShowsTheCardTakenBackTheTopOfItsStack(int droppedOn)
    {
        var m = new MatchHost(cpu: false);
        // Two entries for cell 4 stack in the order given: blue ROCK below, orange PAPER on top.
        m.Arrange([TYPE.UNDO, TYPE.ROCK, TYPE.PAPER], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], (4, COLOR.BLUE, TYPE.ROCK), (4, COLOR.ORANGE, TYPE.PAPER));
        m.State.turn = PlayerTurn.PlayerOne;
        (m.Match.lastX, m.Match.lastY) = (1, 1);
        // Read before the drop, because afterwards the top card is no longer on the board.
        var takenBack = m.State.board[1, 1][^1];
        m.Drop(0, droppedOn);

        Assert.Equal([TYPE.ROCK], m.State.board[1, 1].Select(c => c.type));
        Assert.Same(m.View.Parts.Skins.PictureOf(takenBack), m.View.undoAnimPlace!.Sprite);
        // The blue ROCK left behind has a different picture, so this fails if the effect reads the
        // stack after the removal.
        Assert.NotSame(m.View.Parts.Skins.PictureOf(m.State.board[1, 1][0]), m.View.undoAnimPlace.Sprite);
    }

    [Fact]
    public void PlayAgainReloadsTheMatchWithTheSameDifficulty()
    {
        var m = new MatchHost(cpu: true, difficulty: 1);
        m.FinishDuel();
        // Ends the match at once, without playing it out; the wait then brings up the result with
        // its PlayAgain button.
        m.Match.TimeoutVictory();
        m.Host.AdvanceBy(3.6);
        // Kept for comparison, since m.View gives the new match's view after the reload.
        var first = m.View;

        m.Host.Click(m.Find("PlayAgain"));
        m.Host.RunFrames(2);

        Assert.NotSame(first, m.View);
        Assert.True(m.View.cpumatch);
        Assert.Equal(1, m.View.cpuDifficulty);
        Assert.True(m.View.turnManagerScreen!.Owner.ActiveInHierarchy, "a new match begins with a new duel");
    }

    [Fact]
    public void LeavingFromThePausePanelOpensTheMenuAndClearsTheMatchSettings()
    {
        var m = new MatchHost(cpu: true);
        m.Host.PressKey(Key.Escape);
        Assert.True(m.Find("PausePanel").ActiveSelf);

        m.Host.Click(m.Find("Entry4"));
        m.Host.RunFrames(3);

        Assert.Equal("MainScene", m.Host.Engine.Scenes.ActiveSceneName);
        // A time scale other than 1 would carry over into the menu and change the speed of what
        // runs there.
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        var loader = m.Host.Engine.Scenes.FindObjectOfType<Game.Shell.LevelLoader>()!;
        Assert.False(loader.cpuMatch);
        Assert.False(loader.onlineMatch);
    }

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1920, 1080, false)]
    public void TheHandSitsUnderTheBoardInPortraitAndBesideItInLandscape(int width, int height, bool portrait)
    {
        // Starts in portrait in both cases, so the landscape case goes through a real change of
        // layout.
        var m = new MatchHost(cpu: false, width: 1080, height: 1920);
        m.Host.SetWindowSize(width, height);
        m.Host.RunFrames(2);

        var board = m.Find("Board").Rect.ScreenRect;
        var hand = m.Slot(0).Rect.ScreenRect;
        if (portrait)
        {
            // Screen Y grows upwards: the hand's top edge, Y + Height, must not pass the board's
            // bottom edge.
            Assert.True(hand.Y + hand.Height <= board.Y, "hand under the board");
        }
        else
        {
            Assert.True(hand.X >= board.X + board.Width, "hand right of the board");
        }

        // A change of layout once locked the slots by finishing their idle slide-out.
        Assert.True(m.SlotUsable(0));
        Assert.True(hand.Y >= 0 && hand.Y + hand.Height <= height && hand.X >= 0 && hand.X + hand.Width <= width * 1.0f);
        Assert.True(board.Y >= 0 && board.Y + board.Height <= height && board.X >= 0 && board.X + board.Width <= width);
    }

    // A slot that had gone out and come back in once still counted as out, so turning the window after the first
    // hand-over sent the shown hand off the screen. Turned while the cover is up, the hidden hand stays hidden.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurningTheWindowAfterAHandOverKeepsEachHandWhereItWas(bool coverUp)
    {
        var m = new MatchHost(cpu: false, width: 1080, height: 1920);
        m.Drop(1, 4);
        m.Host.AdvanceBy(1.7);
        if (!coverUp)
        {
            m.Host.Click(m.Find("TakeOver"));
            m.Host.AdvanceBy(2);
            Assert.All(Enumerable.Range(0, 3), i => Assert.True(m.SlotUsable(i)));
        }

        // There and back, so the layout changes twice and the slots are measured in the window
        // size they started with.
        m.Host.SetWindowSize(1920, 1080);
        m.Host.RunFrames(2);
        m.Host.SetWindowSize(1080, 1920);
        m.Host.RunFrames(2);

        var screen = new Engine.RectF(0, 0, 1080, 1920);
        foreach (var i in Enumerable.Range(0, 3))
        {
            var slot = m.Slot(i).Rect.ScreenRect;
            var onScreen = slot.Y >= 0 && slot.Y + slot.Height <= screen.Height;
            // With the cover up the expectation turns round: the slots must be off the screen and
            // unusable.
            Assert.Equal(!coverUp, onScreen);
            Assert.Equal(!coverUp, m.SlotUsable(i));
        }

        if (coverUp)
        {
            // The hidden hand must still be able to come in once the next player takes over.
            m.Host.Click(m.Find("TakeOver"));
            m.Host.AdvanceBy(2);
            Assert.All(Enumerable.Range(0, 3), i => Assert.True(m.Slot(i).Rect.ScreenRect.Y >= 0 && m.SlotUsable(i)));
        }
    }

    // The icon stood beside the banner, where the help button covered it and its "Thinking..." hung off a
    // landscape window's edge.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void TheThinkingIconShowsClearOfTheTopButtonsAndInsideTheWindow(int width, int height)
    {
        // These picks give the person the first turn, so the drop below passes the turn to the
        // computer.
        var m = new MatchHost(cpu: true, duelPicks: [0, 1], width: width, height: height);
        m.FinishDuel();
        m.Drop(0, 4);
        m.Host.AdvanceBy(1.7);
        var icon = m.View.cpuThinkingIcon!;
        Assert.True(icon.ActiveInHierarchy);

        // The dots are measured separately, because a child can reach beyond its parent's
        // rectangle.
        var parts = new[] { icon, icon.FindChild("Dots")! }.Select(o => o.Rect.ScreenRect).ToList();
        var buttons = new[] { "PauseButton", "HelpButton", "SettingsButton", "TurnBanner" }.Select(n => m.Find(n).Rect.ScreenRect).ToList();
        Assert.All(parts, p =>
        {
            Assert.True(p.X >= 0 && p.Y >= 0 && p.XMax <= width && p.YMax <= height, $"{p} off the window");
            // Two rectangles overlap only if they cross on both axes. Edges that just touch are
            // clear: with p.XMax = 100 and b.X = 100, b.X < p.XMax is false.
            Assert.All(buttons, b => Assert.False(p.X < b.XMax && b.X < p.XMax && p.Y < b.YMax && b.Y < p.YMax, $"{p} under {b}"));
        });
    }
}
