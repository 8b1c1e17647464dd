/*
 * Drives the match controller with a recording screen, a store and a log, and pins dealing,
 * placement, undo, bombs, endings and the computer's turn. Most tests set a position with With,
 * act through Play or ChangeTurn, then compare the state, board text and screen calls. Cells run
 * row by row from 0 to 8, a dot is an empty cell, and a slash parts stacked cards from bottom to
 * top. BLUE is PlayerOne and is on turn unless a test changes that. Play leaves the turn where it
 * is, so a test calls ChangeTurn itself.
 */
using Models;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Match;

public class ControllerTests
{
    [Fact]
    public void Seed_123_deals_the_known_hands_and_tells_the_screen()
    {
        // The exact cards depend on the seed and on the order in which the shuffle draws numbers,
        // so a change to either the shuffle or the deal shows up here. Records that store only a
        // seed rely on the same stability.
        var match = new MatchFixture(seed: 123);
        match.Controller.ShuffleDecks();
        match.Controller.SetHands();

        Assert.Equal([TYPE.SCISSORS, TYPE.PAPER, TYPE.SCISSORS], match.State.players[0].hand.Select(c => c.type));
        Assert.Equal([TYPE.SCISSORS, TYPE.SCISSORS, TYPE.ROCK], match.State.players[1].hand.Select(c => c.type));
        // Each side has 27 cards: three go to the hand and 24 stay in the deck.
        Assert.Equal(24, match.State.blueDeck.Count);
        Assert.Equal(24, match.State.orangeDeck.Count);
        Assert.Equal(PlayerTurn.PlayerOne, match.State.turn);
        Assert.Equal(["TempMethod 123", "ShowTurnPanel True"], match.Screen.Calls);
    }

    [Fact]
    public void Same_seed_deals_the_same_cards_on_two_devices()
    {
        // Joins both hands and then both decks in order, so two deals match only if every card
        // sits in the same place, including those not drawn yet.
        static string Deal(int seed)
        {
            var m = new MatchFixture(seed: seed);
            m.Controller.ShuffleDecks();
            m.Controller.SetHands();
            return string.Join(",", m.State.players.SelectMany(p => p.hand).Concat(m.State.blueDeck).Concat(m.State.orangeDeck));
        }

        Assert.Equal(Deal(133), Deal(133));
        Assert.NotEqual(Deal(133), Deal(134));
    }

    /// <summary>
    /// The rows in turn: a bomb needs a card to land on, an UNDO needs a placed card to take back,
    /// BLUE cannot cover its own rock with a rock, BLUE's rock may cover ORANGE's scissors, and an
    /// ordinary card may go to the last empty cell.
    /// </summary>
    [Theory]
    [InlineData(". . . . . . . . .", "B-B", 0, false)]
    [InlineData(". . . . . . . . .", "B-U", 4, false)]
    [InlineData("B-R . . . . . . . .", "B-R", 0, false)]
    [InlineData("O-S . . . . . . . .", "B-R", 0, true)]
    [InlineData(". . . . . . . . .", "B-P", 8, true)]
    public void Placement_follows_the_board_rules(string cells, string hand, int cell, bool accepted)
    {
        var match = new MatchFixture().With(cells, hand, "O-R");
        var before = match.Board;
        Assert.Equal(accepted, match.Play(0, cell));
        // The hand holds a single card, so an accepted placement leaves 0 and a refused one must
        // leave it in hand.
        Assert.Equal(accepted ? 0 : 1, match.State.players[0].hand.Count);
        if (!accepted)
        {
            Assert.Equal(before, match.Board);
        }
    }

    [Fact]
    public void Undo_removes_the_last_placed_card_wherever_it_is_dropped_and_bars_an_answering_undo()
    {
        var match = new MatchFixture().With(". . . . . . . . .", "B-R,B-P", "O-U,O-U");
        Assert.True(match.Play(0, 0));
        // The first placement took the rock out of the hand, so index 0 now means the paper.
        Assert.True(match.Play(0, 5));
        // Both cards were placed without a turn change, so the turn is handed to ORANGE directly
        // and the paper at cell 5 stays the last placed card.
        match.State.turn = PlayerTurn.PlayerTwo;

        // The UNDO is dropped on cell 0, yet it is the paper at cell 5 that goes; the rock under
        // the drop stays.
        Assert.True(match.Play(0, 0));
        Assert.Equal("B-R . . . . . . . .", match.Board);
        Assert.True(match.State.lastPlayedIsUndo);
        Assert.Contains("triggerUndoAnim BLUE PAPER", match.Screen.Calls);
        Assert.Contains("StopBombTick 5", match.Screen.Calls);
        // The log line describes the cell it names (the drop cell), not the stack the UNDO acts on.
        Assert.Contains("Info: UNDO engage! working on cell: 0,0 which had card: [BLUE ROCK]", match.Log.Lines);
        Assert.Contains("Info: UndoAnim running!", match.Log.Lines);

        // ORANGE still holds a second UNDO, but lastPlayedIsUndo bars it, and the last screen call
        // tells the player so.
        Assert.False(match.Play(0, 0));
        Assert.Equal("TurnUndoCardDeny True", match.Screen.Calls[^1]);
    }

    [Fact]
    public void Line_after_a_placement_wins_at_once()
    {
        var match = new MatchFixture(cpu: true, difficulty: 2).With("B-R B-R . . . . . . .", "B-R", "O-P");
        // The test supplies the index of the cell about to be played, as RecordedMatch also does
        // before each placement.
        match.Controller.lastIndex = 2;
        Assert.True(match.Play(0, 2));
        Assert.True(match.State.winner);
        Assert.Equal(PlayerTurn.PlayerOne, match.State.winnerPlayer);
        // The third rock completes the top row, and the win is reported during the placement, with
        // no turn change.
        Assert.Equal((VictoryOrientation.horizontal, 2), match.Screen.Victory);
        Assert.Equal(VictoryCondition.Board, match.Screen.victoryCondition);
        // Difficulty 2 is counted under the Hard keys; a BLUE win raises both the wins and the
        // total.
        Assert.Equal((1, 1), (match.Store.GetInt("HardWins"), match.Store.GetInt("TotalHardMatches")));
        Assert.Contains("Info: Hard matches played> 1", match.Log.Lines);
    }

    [Fact]
    public void Bomb_survives_the_opponents_turn_and_clears_its_cell_when_its_owner_returns()
    {
        // The arguments after the cells are BLUE's hand, ORANGE's hand, BLUE's deck and ORANGE's
        // deck.
        var match = new MatchFixture().With("O-R/B-S . . . . . . . .", "B-B,B-P", "O-P", "B-R", "O-S");
        Assert.True(match.Play(0, 0));
        match.Controller.ChangeTurn();
        Assert.Equal("O-R/B-S/B-B . . . . . . . .", match.Board);
        Assert.True(match.Play(0, 4));
        // Clearing the calls here leaves only those of the turn change that sets off the bomb, so
        // their order can be compared exactly.
        match.Screen.Calls.Clear();

        match.Controller.ChangeTurn();

        // The blast takes the whole stack in cell 0, both cards under the bomb included, and
        // leaves the other cells alone.
        Assert.Equal(". . . . O-P . . . .", match.Board);
        Assert.Equal(["UpdateHandView", "TriggerBombAnim 0", "UpdateBoardView"], match.Screen.Calls);
        // BLUE had one card left after the bomb and drew one on its return: 1 + 1 = 2.
        Assert.Equal(2, match.State.players[0].hand.Count);
    }

    [Fact]
    public void Bomb_removed_by_an_undo_or_covered_by_the_other_bomb_does_not_go_off()
    {
        var undone = new MatchFixture().With("O-R . . . . . . . .", "B-B,B-P", "O-U,O-P");
        undone.Play(0, 0);
        undone.Controller.ChangeTurn();
        // Dropped on cell 7, the UNDO takes back the last placed card, the bomb at cell 0, so
        // BLUE's return finds nothing to set off.
        Assert.True(undone.Play(0, 7));
        undone.Controller.ChangeTurn();
        Assert.Equal("O-R . . . . . . . .", undone.Board);

        var covered = new MatchFixture().With("O-R . . . . . . . .", "B-B,B-P", "O-B,O-P");
        covered.Play(0, 0);
        covered.Controller.ChangeTurn();
        Assert.True(covered.Play(0, 0));
        covered.Controller.ChangeTurn();
        // BLUE's bomb is no longer on top when BLUE returns, so the stack stays whole.
        Assert.Equal("O-R/B-B/O-B . . . . . . . .", covered.Board);
        covered.Play(0, 4);
        covered.Controller.ChangeTurn();
        // ORANGE's bomb is on top when the turn comes back to ORANGE, so it goes off and clears
        // all three cards; BLUE's paper at cell 4 remains.
        Assert.Equal(". . . . B-P . . . .", covered.Board);
    }

    /// <summary>
    /// ORANGE's last rock lands on cell 4 before the count. The rows then stand at BLUE 2 to ORANGE
    /// 3, 3 to 2, and 2 to 2. In the second row three BLUE cards of different types fill the top
    /// row and still do not end the match as a line.
    /// </summary>
    [Theory]
    [InlineData("B-R B-S O-P O-R . . . . .", PlayerTurn.PlayerTwo)]
    [InlineData("B-R B-S B-P O-R . . . . .", PlayerTurn.PlayerOne)]
    // two top cards each: a tie goes to ORANGE
    [InlineData("B-R B-S O-P . . . . . .", PlayerTurn.PlayerTwo)]
    public void Both_hands_empty_ends_by_count(string cells, PlayerTurn winner)
    {
        var match = new MatchFixture(cpu: true, difficulty: 0).With(cells, "", "O-R");
        // BLUE's hand is empty, so ORANGE must be on turn to place the last card.
        match.State.turn = PlayerTurn.PlayerTwo;
        Assert.True(match.Play(0, 4));
        match.Controller.ChangeTurn();
        Assert.Equal(VictoryCondition.NoCardsLeft, match.Screen.victoryCondition);
        Assert.Equal(winner, match.State.winnerPlayer);
        var blueWon = winner == PlayerTurn.PlayerOne ? 1 : 0;
        Assert.Equal((blueWon, 1), (match.Store.GetInt("EasyWins"), match.Store.GetInt("TotalEasyMatches")));
    }

    [Theory]
    // only a bomb on an empty board: no possible placement at all
    [InlineData(". . . . . . . . .", "O-B", false)]
    // only UNDO cards right after an UNDO: the possible-placement test passes, but the match refuses every one
    [InlineData("B-R . . . . . . . .", "O-U,O-U", true)]
    // only UNDO cards on an empty board
    [InlineData(". . . . . . . . .", "O-U", false)]
    public void Player_who_cannot_place_anything_loses_by_no_actions(string cells, string orangeHand, bool afterUndo)
    {
        var match = new MatchFixture(cpu: true, difficulty: 1).With(cells, "B-P", orangeHand);
        match.State.lastPlayedIsUndo = afterUndo;
        // BLUE hands over the turn, and the check on ORANGE's hand ends the match inside this
        // call.
        match.Controller.ChangeTurn();
        Assert.True(match.State.winner);
        Assert.Equal(PlayerTurn.PlayerOne, match.State.winnerPlayer);
        Assert.Equal(VictoryCondition.NoActions, match.Screen.victoryCondition);
        Assert.Equal((1, 1), (match.Store.GetInt("MediumWins"), match.Store.GetInt("TotalMediumMatches")));
        // With the match over, the computer's turn must not be queued on the screen.
        Assert.Empty(match.Screen.Routines);
    }

    // Seed 867 deals BLUE UNDO, UNDO, BOMB: on the empty board of the first turn BLUE could never place a card.
    [Fact]
    public void First_player_who_cannot_place_anything_loses_at_once()
    {
        var match = new MatchFixture(cpu: true, difficulty: 2, seed: 867);
        match.Controller.ShuffleDecks();
        match.Controller.SetHands();
        Assert.Equal("BLUE UNDO,BLUE UNDO,BLUE BOMB", string.Join(",", match.State.players[0].hand));

        // A true result means the check has ended the match. Nothing precedes the first turn, so
        // no ChangeTurn has run this test of the hand.
        Assert.True(match.Controller.CheckFirstTurn());
        Assert.Equal((PlayerTurn.PlayerTwo, VictoryCondition.NoActions), (match.State.winnerPlayer, match.Screen.victoryCondition));
        // A loss raises the total but not the wins.
        Assert.Equal((0, 1), (match.Store.GetInt("HardWins"), match.Store.GetInt("TotalHardMatches")));

        // One placeable card is enough: the UNDO is stuck on an empty board, but the rock is not,
        // so play goes on.
        var playable = new MatchFixture().With(". . . . . . . . .", "B-U,B-R", "O-R");
        Assert.False(playable.Controller.CheckFirstTurn());
        Assert.False(playable.State.winner);
    }

    // With only a barred UNDO left, ORANGE could not move, but the line it shows decides first; the stuck rule used
    // to run ahead of it and gave BLUE the match.
    [Theory]
    [InlineData("O-R")]
    [InlineData("O-U")]
    public void Undo_that_uncovers_the_opponents_line_gives_it_the_match_at_the_turn_change(string orangeHand)
    {
        var match = new MatchFixture().With("O-S O-S O-S/B-R . . . . . .", "B-P", orangeHand, "B-R");
        match.State.turn = PlayerTurn.PlayerOne;
        // The rock on cell 2 came from the position text and was not placed by Play, so the test
        // names column 2, row 0 as the last placement. That is the cell the UNDO works on, though
        // it is dropped on cell 4.
        match.Controller.lastX = 2;
        match.Controller.lastY = 0;
        match.State.players[0].hand[0] = new Card(COLOR.BLUE, TYPE.UNDO);
        Assert.True(match.Play(0, 4));
        // The placement alone does not award a line to the opponent; the turn change does.
        Assert.False(match.State.winner);
        match.Controller.ChangeTurn();
        Assert.Equal(VictoryCondition.Board, match.Screen.victoryCondition);
        Assert.Equal(PlayerTurn.PlayerTwo, match.State.winnerPlayer);
    }

    // Each way a match ends closes with one line naming the winner, the condition, the final state's hash and the
    // whole position's fingerprint.
    [Theory]
    [InlineData("line", "Match over: winner BLUE, condition Board, state ")]
    [InlineData("timeout", "Match over: winner ORANGE, condition NoActions, state ")]
    [InlineData("count", "Match over: winner BLUE, condition NoCardsLeft, state ")]
    public void The_end_of_a_match_is_logged_once_with_its_state_hash(string ending, string expected)
    {
        // One position serves all three endings: a rock at cell 2 makes the line, a timeout on
        // BLUE's turn favours ORANGE, and a rock at cell 5 leaves BLUE ahead 3 to 0 once both
        // hands are empty.
        var match = new MatchFixture().With("B-R B-R . . . . . . .", "B-R", "O-P");
        match.Controller.lastIndex = 2;
        switch (ending)
        {
            case "line":
                match.Play(0, 2);
                break;
            case "timeout":
                match.Controller.TimeoutVictory();
                break;
            default:
                match.Play(0, 5);
                match.State.players[1].hand.Clear();
                match.Controller.ChangeTurn();
                break;
        }

        var final = match.State.GetSHA256Hash();
        var position = MatchFingerprint.Of(match.State);
        // A timeout arriving after the end must not log a second result; Assert.Single below fails
        // if it does.
        match.Controller.TimeoutVictory();
        var lines = match.Log.Lines.Where(l => l.Contains("Match over")).ToList();
        var line = Assert.Single(lines);
        Assert.StartsWith("Info: " + expected, line);
        Assert.Equal($"state {final}, position {position}", line[line.IndexOf("state ", StringComparison.Ordinal)..]);
    }

    // The state hash covers the turn and the winner only: two devices that disagree on a card still logged the same line.
    [Fact]
    public void The_fingerprint_tells_apart_two_positions_the_state_hash_does_not()
    {
        var one = new MatchFixture().With("B-R . . . . . . . .", "B-R", "O-P").State;
        var other = new MatchFixture().With("B-S . . . . . . . .", "B-R", "O-P").State;
        Assert.Equal(one.GetSHA256Hash(), other.GetSHA256Hash());
        Assert.NotEqual(MatchFingerprint.Of(one), MatchFingerprint.Of(other));
        // The same position built in a separate fixture gives the same text, so the fingerprint
        // depends on content and not on object identity.
        Assert.Equal(MatchFingerprint.Of(one), MatchFingerprint.Of(new MatchFixture().With("B-R . . . . . . . .", "B-R", "O-P").State));
    }

    [Fact]
    public void Timeout_gives_the_match_to_the_player_not_on_turn()
    {
        var match = new MatchFixture().With(". . . . . . . . .", "B-R", "O-R");
        match.Controller.TimeoutVictory();
        Assert.Equal(PlayerTurn.PlayerTwo, match.State.winnerPlayer);
        Assert.Equal(VictoryCondition.NoActions, match.Screen.victoryCondition);
    }

    [Fact]
    public void Computer_turn_waits_a_second_then_plays_through_the_screen()
    {
        var match = new MatchFixture(cpu: true, difficulty: 1).With("B-S . . . . . . . .", "B-P", "O-R,O-P", "", "O-S");
        match.Controller.ChangeTurn();
        Assert.Contains("ShowThinkIcon True", match.Screen.Calls);
        // ChangeTurn only queues the computer's move as a routine; nothing is placed until the
        // test runs it to its end.
        var routine = Assert.Single(match.Screen.Routines);

        var waits = RecordingScreen.RunToEnd(routine);

        Assert.Equal([new WaitForSeconds(1)], waits);
        Assert.Contains(match.Screen.Calls, c => c.StartsWith("PlaceCardInBoard", StringComparison.Ordinal) && c.EndsWith("True", StringComparison.Ordinal));
        // The icon has to go off after the placement, so it must be the very last call.
        Assert.Equal("ShowThinkIcon False", match.Screen.Calls[^1]);
    }

    // A search answer the match refuses (nothing adopted: the default hand 0 at cell 0) used to stall the computer.
    [Fact]
    public void Refused_computer_move_is_replaced_by_an_accepted_one()
    {
        // UNDO is barred and the bomb finds no BLUE top, so the search adopts nothing.
        var match = new MatchFixture(cpu: true, difficulty: 1).With("O-R . . . . . . . .", "B-P", "O-U,O-B", "", "");
        // This bars the UNDO at hand index 0, which is the card the default move 0,0,0 names.
        match.State.lastPlayedIsUndo = true;
        match.Controller.ChangeTurn();
        RecordingScreen.RunToEnd(Assert.Single(match.Screen.Routines));
        Assert.Contains("PlaceCardInBoard 0 True", match.Screen.Calls);
        // The bomb on cell 0 is the only placement left to ORANGE, so the replacement is certain
        // whatever order the hand and cells are tried in.
        Assert.Equal("O-R/O-B . . . . . . . .", match.Board);
        Assert.Contains(match.Log.Lines, l => l.StartsWith("Warning: Computer move 0,0,0 refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Move_text_is_hand_column_row() =>
        Assert.Equal("0,2,2", Stackline.Match.Controller.GetActionParameterString(0, 2, 2));
}
