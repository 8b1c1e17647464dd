/*
 * Checks the rock-paper-scissors duel and the counters kept for finished matches. TurnManager
 * holds picks and outcome in static members, so they carry over from one duel to the next and each
 * duel test starts with ResetDecision. The counters go to a store created by the test itself.
 */
using Models;
using Stackline.Core.Tests.Support;
using UseCases;

namespace Stackline.Core.Tests.Match;

public class DuelAndStatsTests
{
    /// <summary>
    /// The tie rows pass because the reset sets the outcome to Tie and a duel without a winner
    /// leaves it there.
    /// </summary>
    [Theory]
    [InlineData(PlayerChoice.Paper, PlayerChoice.Rock, TurnWinner.PlayerOne)]
    [InlineData(PlayerChoice.Rock, PlayerChoice.Scissors, TurnWinner.PlayerOne)]
    [InlineData(PlayerChoice.Scissors, PlayerChoice.Paper, TurnWinner.PlayerOne)]
    [InlineData(PlayerChoice.Rock, PlayerChoice.Paper, TurnWinner.PlayerTwo)]
    [InlineData(PlayerChoice.Scissors, PlayerChoice.Rock, TurnWinner.PlayerTwo)]
    [InlineData(PlayerChoice.Paper, PlayerChoice.Scissors, TurnWinner.PlayerTwo)]
    [InlineData(PlayerChoice.Scissors, PlayerChoice.Scissors, TurnWinner.Tie)]
    [InlineData(PlayerChoice.Rock, PlayerChoice.None, TurnWinner.Tie)]
    public void Duel_outcome_after_a_reset(PlayerChoice one, PlayerChoice two, TurnWinner expected)
    {
        TurnManager.ResetDecision();
        TurnManager.SetPlayerDecision(0, one);
        // Index 0 is player one; 5 sets player two just as 1 does in the next test.
        TurnManager.SetPlayerDecision(5, two);
        Assert.Equal(expected, TurnManager.ReturnWinningPlayer());
    }

    [Fact]
    public void Tie_without_a_reset_returns_the_previous_outcome()
    {
        TurnManager.ResetDecision();
        Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
        TurnManager.SetPlayerDecision(0, PlayerChoice.Rock);
        TurnManager.SetPlayerDecision(1, PlayerChoice.Paper);
        TurnManager.ReturnWinningPlayer();
        // Player two's paper is still set, so this makes paper against paper, and the earlier
        // PlayerTwo result comes back.
        TurnManager.SetPlayerDecision(0, PlayerChoice.Paper);
        Assert.Equal(TurnWinner.PlayerTwo, TurnManager.ReturnWinningPlayer());
        TurnManager.ResetDecision();
        Assert.Equal(TurnWinner.Tie, TurnManager.turnWinner);
    }

    [Fact]
    public void Results_count_per_level_and_online()
    {
        var store = new MemoryStore();
        var log = new ListLog();
        CPUstats.SaveCpuStats(true, 2, store, log);
        CPUstats.SaveCpuStats(false, 2, store, log);
        CPUstats.SaveCpuStats(true, 0, store, log);
        // Level 7 changes none of the counters checked below and adds no log line.
        CPUstats.SaveCpuStats(true, 7, store, log);
        OnlineStats.SaveStats(false, store);

        Assert.Equal((1, 2), (store.GetInt("HardWins"), store.GetInt("TotalHardMatches")));
        Assert.Equal((1, 1), (store.GetInt("EasyWins"), store.GetInt("TotalEasyMatches")));
        Assert.False(store.HasKey("MediumWins"));
        Assert.Equal((0, 1), (store.GetInt("OnlineWins"), store.GetInt("OnlineMatches")));
        // A lost online match still writes the win counter as 0, unlike MediumWins, whose key is
        // absent.
        Assert.True(store.HasKey("OnlineWins"));
        Assert.Equal(["Info: Hard matches played> 1", "Info: Hard matches played> 2"], log.Lines);
        Assert.Equal(4, store.Saves);
    }
}
