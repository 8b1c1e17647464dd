/*
 * Checks the timing of a turn from the placed card to the next player's usable hand, against the
 * computer and in pass-and-play, and how a win cuts that sequence short. The tests drop a card,
 * then advance the host's clock to just before and just after each expected moment. The advances
 * add up, so changing one shifts every later check in the same test.
 */
using Models;
using UseCases;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

public class TurnFlowTests
{
    /// <summary>
    /// One frame at 60 per second, used as the margin around a moment: a check about two frames
    /// early must still see the old state, and one three frames later the new one.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void AgainstTheComputerOneTurnRunsAcceptedHandOutTurnPassesComputerPlaces()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        Assert.True(m.SlotUsable(0));

        m.Drop(0, 4);
        // This is the slot's resting height, not its present one, so it can be compared with the
        // position once the slide has begun.
        var home = m.Slide(0).orgPosition.Y;
        Assert.Single(m.State.board[1, 1]);
        Assert.False(m.SlotUsable(1), "the hand locks as soon as the card is accepted");

        m.Host.AdvanceBy(0.6 - (2 * Frame));
        Assert.False(m.Slide(1).hideTween!.IsPlaying);
        m.Host.AdvanceBy(3 * Frame);
        Assert.True(m.Slide(1).hideTween!.IsPlaying, "the hand slides out at 0.6 s");
        Assert.True(m.Slot(1).Rect.LocalPosition.Y < home);

        // Counted from the drop, the checks now fall at 1.6 s less one frame and 1.6 s plus two:
        // the turn passes 1.0 s after the hand starts to leave.
        m.Host.AdvanceBy(1.0 - (2 * Frame));
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        m.Host.AdvanceBy(3 * Frame);
        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        Assert.True(m.View.cpuThinkingIcon!.ActiveSelf);

        // The computer's wait of 1.0 s runs from the change of turn, so its card comes at about
        // 2.6 s. The thinking icon goes off with it.
        m.Host.AdvanceBy(1.0 - (2 * Frame));
        Assert.Equal(1, CardsOnBoard(m.State));
        m.Host.AdvanceBy(3 * Frame);
        Assert.Equal(2, CardsOnBoard(m.State));
        Assert.False(m.View.cpuThinkingIcon!.ActiveSelf);
    }

    [Fact]
    public void TheComputerHandSlidesInLockedAndShowsCardBacksAndTheHumanHandUnlocksOnArrival()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Drop(0, 4);
        m.Host.AdvanceBy(1.6 + (2 * Frame));

        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(m.View.hiddenCardSprite, m.Slot(i).GetComponent<Engine.Image>()!.Sprite));
        // This is about 2.8 s after the drop: the computer has already placed, and the slots still
        // may not be used.
        m.Host.AdvanceBy(1.2);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(m.SlotUsable(i)));

        // The computer has placed at 2.6 s; its hand goes out and the human's comes back at 4.2 s.
        m.Host.AdvanceBy(1.4);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        // The hand starts back at 4.2 s and slot 0 needs 0.7 s to arrive, so the checks stand at
        // 4.9 s less two frames and 4.9 s plus one.
        m.Host.AdvanceBy(0.7 - (4 * Frame));
        Assert.False(m.SlotUsable(0), "a slot is usable only once it has arrived");
        m.Host.AdvanceBy(3 * Frame);
        Assert.True(m.SlotUsable(0));
        Assert.Equal(m.Slide(0).orgPosition.Y, m.Slot(0).Rect.LocalPosition.Y);
        Assert.False(m.SlotUsable(2), "the last slot arrives 0.4 s later");
        m.Host.AdvanceBy(0.4 + Frame);
        Assert.True(m.SlotUsable(2));
    }

    [Fact]
    public void PassAndPlayCoversTheBoardAt16SecondsAndTheNextHandOnlyAppearsAfterTheTakeOver()
    {
        var m = new MatchHost(cpu: false);
        Assert.False(m.View.turnManagerScreen!.Owner.ActiveInHierarchy);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        var cover = m.View.passAndPlayScreen!;

        m.Drop(1, 0);
        m.Host.AdvanceBy(1.6 - (2 * Frame));
        Assert.False(cover.ActiveSelf);
        m.Host.AdvanceBy(3 * Frame);
        Assert.True(cover.ActiveSelf);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        // Slot 0 still has its blue face under the cover, since the hand is not swapped before the
        // take-over.
        Assert.Same(m.View.blueCards[(int)TYPE.SCISSORS], m.Slot(0).GetComponent<Engine.Image>()!.Sprite);

        // Time alone does not pass the turn: after 5 more seconds it is still waiting for the
        // click.
        m.Host.AdvanceBy(5);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);

        m.Host.Click(m.Find("TakeOver"));
        Assert.False(cover.ActiveSelf);
        // The turn passes 0.3 s after the click, and by then the slots show the second player's
        // cards, in hand order and in orange.
        m.Host.AdvanceBy(0.3 + Frame);
        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        Assert.Equal(
            m.State.players[1].hand.Select(c => m.View.orangeCards[(int)c.type]),
            Enumerable.Range(0, 3).Select(i => m.Slot(i).GetComponent<Engine.Image>()!.Sprite));
        m.Host.AdvanceBy(1.1 + Frame);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(m.SlotUsable(i)));
    }

    [Theory]
    [InlineData(0, new[] { 0.7f, 1.2f, 1.7f })]
    [InlineData(1, new[] { 0.7f, 1.2f })]
    [InlineData(2, new[] { 0.7f })]
    public void AfterAPlacementTheSlotsFromThePlayedOneScrollInFromTheRight(int played, float[] durations)
    {
        var m = new MatchHost(cpu: false);
        // The tweens are kept from before the drop so that a slot left of the played one can be
        // shown to hold the very same object, not a new equal one.
        var before = Enumerable.Range(0, 3).Select(i => m.Slide(i).scrollLeft).ToArray();

        m.Drop(played, 0);

        for (var i = 0; i < 3; i++)
        {
            var scroll = m.Slide(i).scrollLeft!;
            if (i < played)
            {
                Assert.Same(before[i], scroll);
                continue;
            }

            // Durations count from the played slot: with slot 1 played, slot 1 takes 0.7 s and
            // slot 2 takes 1.2 s, while slot 0 is skipped above.
            Assert.Equal(durations[i - played], scroll.Duration, 3);
            Assert.True(scroll.IsPlaying);
            // A tween of another type gives NaN, which equals no real start position, so the check
            // fails instead of being passed over.
            Assert.Equal(m.Slide(i).orgPosition.X + CardAnimations.ScrollDistance, scroll is Engine.Tweening.Tween<float> t ? t.StartValue : float.NaN);
        }

        m.Host.AdvanceBy(0.6 + Frame);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(m.Slide(i).hideTween!.IsPlaying));
    }

    [Fact]
    public void AWinningPlacementHidesTheHandAndNoHandOverFollows()
    {
        var m = new MatchHost(cpu: false);
        m.Arrange([TYPE.SCISSORS, TYPE.PAPER, TYPE.ROCK], [TYPE.ROCK], (0, COLOR.BLUE, TYPE.SCISSORS), (1, COLOR.BLUE, TYPE.SCISSORS));

        // The third blue SCISSORS completes the top row.
        m.Drop(0, 2);
        // The win is read straight after the drop, with no time advanced in between.
        Assert.True(m.State.winner);
        Assert.Equal(VictoryCondition.Board, m.View.victoryCondition);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.winnerPlayer);

        m.Host.AdvanceBy(0.6 + Frame);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(m.Slide(i).hideTween!.IsPlaying, "the hand slides out as after any placement"));

        // Past the moment a hand-over would cover the board (1.6 s) and up to the end screen.
        for (var t = 0.6; t < 3.5; t += Frame)
        {
            // The cover is checked after each frame, because a single check at the end would miss
            // one that had opened and closed again.
            m.Host.RunFrames(1);
            Assert.False(m.View.passAndPlayScreen!.ActiveSelf, "no hand-over once the match is won");
        }

        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        m.Host.AdvanceBy(0.1);
        Assert.True(m.View.winnerPanel!.ActiveSelf);
        Assert.True(m.View.player1Winner!.ActiveSelf);
        Assert.True(m.View.inRowWin!.ActiveSelf);
        Assert.True(m.Slot(0).Rect.LocalPosition.Y < m.Slide(0).orgPosition.Y, "the hand stays out of sight");
    }

    /// <summary>
    /// Counts every card in every stack, covered ones included, so a card placed on top of another
    /// still raises the number.
    /// </summary>
    private static int CardsOnBoard(GameState state)
    {
        var n = 0;
        foreach (var stack in state.board)
        {
            n += stack.Count;
        }

        return n;
    }
}
