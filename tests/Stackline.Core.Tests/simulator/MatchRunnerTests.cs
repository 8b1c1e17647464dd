using Stackline.Simulator;
using UseCases;

namespace Stackline.Core.Tests.Simulator;

public class MatchRunnerTests
{
    [Theory]
    [InlineData(0, 0, 60)]
    [InlineData(1, 0, 60)]
    [InlineData(2, 1, 12)]
    [InlineData(1, 2, 12)]
    public void Every_match_ends_with_a_winner_and_a_seed_replays_the_batch(int blue, int orange, int games)
    {
        var first = MatchRunner.PlayBatch(games, 7, blue, orange, parallelism: 2);
        var again = MatchRunner.PlayBatch(games, 7, blue, orange, parallelism: 3);

        Assert.Equal(0, first.Unfinished);
        Assert.Equal(games, first.BlueWins + first.OrangeWins);
        Assert.Equal(0, first.ByCondition[VictoryCondition.None]);
        Assert.Equal(first.ByCondition, again.ByCondition);
        Assert.Equal(first.BlueWins, first.ByWinnerAndCondition.Where(p => p.Key.Winner == Models.PlayerTurn.PlayerOne).Sum(p => p.Value));
        Assert.Equal((first.UndosPlayed, first.BombsExploded), (again.UndosPlayed, again.BombsExploded));
        Assert.Equal((first.BlueWins, first.CardsPlayed), (again.BlueWins, again.CardsPlayed));
    }
}

public class MatchRunnerCoverageTests
{
    // A batch that never played an UNDO or set off a bomb would leave those rules out of every simulated match.
    [Fact]
    public void Computer_matches_use_undo_cards_and_bombs()
    {
        var batch = MatchRunner.PlayBatch(60, 3, 1, 1, parallelism: 2);
        Assert.True(batch.UndosPlayed > 0, $"undo cards played: {batch.UndosPlayed}");
        Assert.True(batch.BombsExploded > 0, $"bombs exploded: {batch.BombsExploded}");
    }
}

public class MatchRunnerStuckDealTests
{
    // This seed deals match seed 867, whose BLUE hand cannot open the match; the runner used to wait for ever.
    [Fact]
    public void Deal_that_leaves_the_first_player_nothing_to_place_still_ends()
    {
        var result = MatchRunner.PlayOne(13530273, 0, 0);
        Assert.Equal(867, result.Seed);
        Assert.True(result.Finished);
    }
}
