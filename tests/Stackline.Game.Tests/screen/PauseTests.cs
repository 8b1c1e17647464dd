using Models;
using Stackline.Engine;

namespace Stackline.Game.Tests.Screen;

public class PauseTests
{
    private const double Frame = 1.0 / 60.0;

    // The pause panel used to cover a match that went on behind it: the computer moved and timers ran.
    [Fact]
    public void PausedHalfwayThroughTheComputersWaitNothingMovesAndItPlacesHalfASecondAfterResuming()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Drop(0, 4);
        var turnPassed = 0;
        while (m.State.turn == PlayerTurn.PlayerOne && turnPassed++ < 200)
        {
            m.Host.RunFrames(1);
        }

        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        // The key's own frame is the last one to run: the wait stands at 0.5 s.
        m.Host.AdvanceBy(0.5 - Frame);
        m.Host.PressKey(Key.Escape);
        Assert.True(m.Find("PausePanel").ActiveSelf);
        var gameTime = m.Host.Engine.Time.Time;
        var slots = Enumerable.Range(0, 3).Select(i => m.Slot(i).Rect.LocalPosition).ToArray();

        m.Host.AdvanceBy(5);
        Assert.Equal(1, m.CardsOnBoard());
        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        Assert.True(m.View.cpuThinkingIcon!.ActiveSelf);
        Assert.Equal(gameTime, m.Host.Engine.Time.Time);
        Assert.Equal(slots, Enumerable.Range(0, 3).Select(i => m.Slot(i).Rect.LocalPosition));

        m.Host.Click(m.Find("Entry0"));
        Assert.False(m.Find("PausePanel").ActiveSelf);
        m.Host.AdvanceBy(0.5 - (2 * Frame));
        Assert.Equal(1, m.CardsOnBoard());
        m.Host.AdvanceBy(3 * Frame);
        Assert.Equal(2, m.CardsOnBoard());
        Assert.False(m.View.cpuThinkingIcon!.ActiveSelf);
    }

    [Fact]
    public void WhilePausedTheDuelCountdownHoldsAndTheBoardTakesNoDrop()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.Host.AdvanceBy(1);
        var duel = m.View.turnManagerScreen!;
        m.Host.Click(m.Find("PauseButton"));
        var left = duel.countdown;

        m.Host.AdvanceBy(10);
        Assert.Equal(left, duel.countdown);
        Assert.True(duel.startCountdown);

        m.Host.Click(m.Find("Entry0"));
        m.FinishDuel();
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        Assert.True(m.SlotUsable(0));

        m.Host.PressKey(Key.Escape);
        m.Drop(0, 4);
        m.Host.AdvanceBy(3);
        Assert.Equal(0, m.CardsOnBoard());
        Assert.Equal(3, m.State.players[0].hand.Count);

        // The help button pauses as well; Escape out of its rules goes straight back to the match.
        m.Host.PressKey(Key.Escape);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        m.Host.Click(m.Find("HelpButton"));
        Assert.True(m.Find("Rules").ActiveSelf);
        Assert.Equal(0f, m.Host.Engine.TimeScale);
        m.Host.PressKey(Key.Escape);
        Assert.False(m.Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        m.Drop(0, 4);
        Assert.Single(m.State.board[1, 1]);
    }

    // Rules read from the pause panel close back onto the panel; rules opened by the help button close onto the
    // match (the player never asked for the panel), by their button as by Escape.
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ClosingTheRulesReturnsToWhereTheyWereOpenedFrom(bool fromHelp, bool byEscape)
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        if (fromHelp)
        {
            m.Host.Click(m.Find("HelpButton"));
        }
        else
        {
            m.Host.Click(m.Find("PauseButton"));
            m.Host.Click(m.Find("Entry1"));
        }

        Assert.True(m.Find("Rules").ActiveSelf);
        if (byEscape)
        {
            m.Host.PressKey(Key.Escape);
        }
        else
        {
            m.Host.Click(m.Find("Rules").GetComponentsInChildren<Button>().Single().Owner);
        }

        Assert.False(m.Find("Rules").ActiveSelf);
        Assert.Equal(!fromHelp, m.Find("PausePanel").ActiveSelf);
        Assert.Equal(fromHelp ? 1f : 0f, m.Host.Engine.TimeScale);
    }
}
