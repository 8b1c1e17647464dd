using Models;
using Stackline.Game.Screen;
using UseCases;
using static Models.COLOR;
using static Models.TYPE;

namespace Stackline.Game.Tests.Screen;

/// <summary>What the end screen shows for each way a match ends, reached by a drop on the real match screen.</summary>
public class EndOfMatchTests
{
    private const string BlueWins = "BLUE wins!";
    private const string OrangeWins = "ORANGE wins!";
    // The line named with its cards and place (this ending completes the top row with scissors).
    private const string InRow = "Three BLUE SCISSORS in the top row";
    private const string MostCards = "Most cards on the board once the cards ran out";
    private const string NoMove = "The opponent had no move left";

    private static readonly string[] Banners = [BlueWins, OrangeWins];
    private static readonly string[] Conditions = [InRow, MostCards, NoMove];

    public enum Ending
    {
        /// <summary>Two blue scissors in the top row; the third completes it.</summary>
        Line,

        /// <summary>Orange holds nothing and both decks are spent: after blue's card orange cannot move.</summary>
        NoMove,

        /// <summary>Blue plays its last card with orange's hand empty: two blue tops against one orange.</summary>
        CardsOutBlueAhead,

        /// <summary>The same with one top each: a tie on the board count goes to orange.</summary>
        CardsOutTie,
    }

    public static TheoryData<Ending, VictoryCondition, string, string> Endings => new()
    {
        { Ending.Line, VictoryCondition.Board, BlueWins, InRow },
        { Ending.NoMove, VictoryCondition.NoActions, BlueWins, NoMove },
        { Ending.CardsOutBlueAhead, VictoryCondition.NoCardsLeft, BlueWins, MostCards },
        { Ending.CardsOutTie, VictoryCondition.NoCardsLeft, OrangeWins, MostCards },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AgainstTheComputerTheEndScreenNamesTheWinnerAndHowTheMatchWasWon(Ending ending, VictoryCondition condition, string banner, string text)
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        switch (ending)
        {
            case Ending.Line:
                m.Arrange([SCISSORS, PAPER, ROCK], [ROCK], (0, BLUE, SCISSORS), (1, BLUE, SCISSORS));
                m.Drop(0, 2);
                break;
            case Ending.NoMove:
                m.Arrange([SCISSORS, PAPER, ROCK], []);
                m.Drop(0, 4);
                break;
            case Ending.CardsOutBlueAhead:
                m.Arrange([ROCK], [], (0, ORANGE, PAPER), (1, BLUE, PAPER));
                m.Drop(0, 4);
                break;
            case Ending.CardsOutTie:
                m.Arrange([ROCK], [], (0, ORANGE, PAPER));
                m.Drop(0, 4);
                break;
        }

        // A line wins on the drop, the rest when the turn passes 1.6 s later; the end screen follows by 3.5 s.
        var dropped = m.Host.Time;
        while (!m.State.winner && m.Host.Time - dropped < 2)
        {
            m.Host.RunFrames(1);
        }

        Assert.InRange(m.Host.Time - dropped, ending == Ending.Line ? 0 : 1.6, ending == Ending.Line ? 0 : 1.7);
        m.Host.AdvanceBy(View.VictoryPresentationSeconds - 0.05);
        Assert.False(m.View.winnerPanel!.ActiveSelf);
        m.Host.AdvanceBy(0.1);

        Assert.True(m.View.winnerPanel.ActiveSelf);
        Assert.Equal(condition, m.View.victoryCondition);
        Assert.Contains(banner, m.TextsShown);
        Assert.Contains(text, m.TextsShown);
        Assert.All(Banners.Concat(Conditions).Except([banner, text]), other => Assert.DoesNotContain(other, m.TextsShown));
        Assert.False(m.View.rematchElements!.ActiveSelf, "the rematch part is for online matches");
        Assert.Equal(1, m.Store.GetInt("TotalEasyMatches"));
        Assert.Equal(banner == BlueWins ? 1 : 0, m.Store.GetInt("EasyWins"));
    }

    [Fact]
    public void OnlineTheMoveTimerRunningOutLosesTheMatchAndTheRematchOfferOpens()
    {
        var m = new MatchHost(cpu: false, online: BLUE);
        m.View.onlineTest = new DuelPanelTests.RecordingLink();
        var duel = m.View.turnManagerScreen!;
        m.Host.Click(duel.buttons[0]!);
        duel.PlaySecondPlayerCard((int)PlayerChoice.Scissors);

        // A move timer counting during the duel still lost the match "after a minute", only sooner: it must stand
        // still while the duel and its result are shown, and start when the duel closes.
        Assert.Equal(MoveTimer.Limit, m.View.onlineTimeout);
        m.Host.AdvanceBy(2.0);
        Assert.Equal(MoveTimer.Limit, m.View.onlineTimeout);
        m.Host.AdvanceBy(0.5);
        Assert.InRange(m.View.onlineTimeout, MoveTimer.Limit - 0.5f, MoveTimer.Limit);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);

        // BLUE, this device, lets its minute run out.
        m.Host.AdvanceBy(MoveTimer.Limit);
        Assert.True(m.State.winner);
        m.Host.AdvanceBy(View.VictoryPresentationSeconds);

        Assert.True(m.View.winnerPanel!.ActiveSelf);
        Assert.Contains(OrangeWins, m.TextsShown);
        // A clock, not the rules, ended it: the line says who ran out rather than "The opponent had no move left".
        Assert.Contains("BLUE ran out of time", m.TextsShown);
        Assert.DoesNotContain(NoMove, m.TextsShown);
        Assert.True(m.View.rematchElements!.ActiveSelf);
        Assert.Equal((0, 1), (m.Store.GetInt("OnlineWins"), m.Store.GetInt("OnlineMatches")));
        m.Host.RunFrames(2);
        Assert.False(m.View.onlineTimer!.counter!.Owner.ActiveSelf, "the move timer's number goes once the end screen shows");
    }

    [Fact]
    public void WithoutAConditionTheTextsKeepTheirState()
    {
        var m = new MatchHost(cpu: false);
        m.View.victoryCondition = VictoryCondition.NoCardsLeft;
        m.View.VictoryConditionText();
        m.View.victoryCondition = VictoryCondition.None;
        m.View.VictoryConditionText();

        Assert.Equal([false, true, false], new[] { m.View.inRowWin!, m.View.mostColorsWin!, m.View.noCardsWin! }.Select(o => o.ActiveSelf));
    }
}
