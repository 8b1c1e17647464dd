/*
 * Types keys into the start duel and reads the outcome from the match record: the first bout's two
 * picks and who moves first. The scripted duelPicks supply whatever the keys leave to chance.
 */
using Models;
using Stackline.Match;

namespace Stackline.Game.Tests.Screen.Duel;

public class DuelKeysTests
{
    [Theory]
    [InlineData("1", 1, PlayerChoice.Rock, PlayerTurn.PlayerOne)]
    [InlineData("R", 1, PlayerChoice.Rock, PlayerTurn.PlayerOne)]
    [InlineData("2", 0, PlayerChoice.Scissors, PlayerTurn.PlayerTwo)]
    [InlineData("s", 2, PlayerChoice.Scissors, PlayerTurn.PlayerOne)]
    [InlineData("3", 1, PlayerChoice.Paper, PlayerTurn.PlayerTwo)]
    [InlineData("p", 0, PlayerChoice.Paper, PlayerTurn.PlayerOne)]
    public void A_typed_key_picks_in_the_duel_as_its_button_would(string typed, int orangePick, PlayerChoice blue, PlayerTurn firstMover)
    {
        // Only the computer's pick is random here: the person's came from the key.
        var m = new MatchHost(cpu: true, duelPicks: [orangePick]);
        m.Host.Type(typed);
        // The first key already settled the pick, so this second one must change nothing: after
        // "1" the record still says Rock.
        m.Host.Type("2");
        m.FinishDuel();

        Assert.Equal(new RecordedBout(blue, (PlayerChoice)orangePick), m.Match.record!.Bouts[0]);
        Assert.Equal(firstMover, m.Match.record.FirstMover);
    }

    /// <summary>
    /// With no valid key both sides draw from the script, blue first: 2 is Paper and 1 is Scissors.
    /// </summary>
    [Fact]
    public void Other_keys_pick_nothing_and_the_countdown_picks_at_random()
    {
        var m = new MatchHost(cpu: true, duelPicks: [2, 1]);
        m.Host.Type("x9 q");
        m.FinishDuel();
        Assert.Equal(new RecordedBout(PlayerChoice.Paper, PlayerChoice.Scissors), m.Match.record!.Bouts[0]);
    }
}
