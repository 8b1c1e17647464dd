using Models;
using UseCases;

namespace Stackline.Game.Tests.Screen;

public class FirstTurnTests
{
    // Seed 867 deals BLUE UNDO, UNDO, BOMB: nothing placeable on an empty board.
    private const int StuckBlueSeed = 867;

    [Fact]
    public void TheDealIsWhatTheseTestsRelyOn()
    {
        var m = new MatchHost(cpu: false, seed: StuckBlueSeed);
        Assert.Equal([TYPE.UNDO, TYPE.UNDO, TYPE.BOMB], m.State.players[0].hand.Select(c => c.type));
    }

    // A first mover without a placeable card was left staring at a hand the board refuses, for ever.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstMoverWithNoPlaceableCardLosesByNoActions(bool cpu)
    {
        var m = new MatchHost(cpu, duelPicks: [0, 1], seed: StuckBlueSeed);
        if (cpu)
        {
            Assert.False(m.State.winner);
            m.FinishDuel();
        }

        Assert.True(m.State.winner);
        Assert.Equal(PlayerTurn.PlayerTwo, m.State.winnerPlayer);
        Assert.Equal(VictoryCondition.NoActions, m.View.victoryCondition);

        m.Host.AdvanceBy(5);
        Assert.True(m.View.winnerPanel!.ActiveSelf);
        Assert.True(m.View.player2Winner!.ActiveSelf);
        Assert.True(m.View.noCardsWin!.ActiveSelf);
        Assert.False(m.View.passAndPlayScreen!.ActiveSelf);

        // The computer's record counts the match once; pass-and-play keeps no record.
        Assert.Equal(cpu ? 1 : 0, m.Store.GetInt("TotalEasyMatches"));
        Assert.Equal(0, m.Store.GetInt("EasyWins"));
    }

    [Fact]
    public void AFirstMoverWithAPlaceableCardKeepsPlaying()
    {
        var m = new MatchHost(cpu: false);
        m.Host.AdvanceBy(5);
        Assert.False(m.State.winner);
        Assert.False(m.View.winnerPanel!.ActiveSelf);
    }
}
