using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

[Collection(MatchScreenCollection.Name)]
public class MatchKeysTests
{
    [Fact]
    public void A_whole_match_against_Easy_is_played_by_keyboard_alone()
    {
        var m = new MatchHost(cpu: true, difficulty: 0, duelPicks: [1]);
        m.Host.Type("1");
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        var placed = 0;
        for (var frames = 0; !m.View.winnerPanel!.ActiveSelf && frames < 60 * 60 * 10; frames++)
        {
            if (!m.State.winner && m.State.turn == PlayerTurn.PlayerOne && Enumerable.Range(0, 3).All(m.SlotUsable)
                && m.Match.FirstAcceptedPlacement() is { } move)
            {
                m.Host.RunFrames(1);
                Assert.True(Ring(m.Slot(keys.Focus.Column))!.ActiveSelf, "the focus shows on the hand");
                var cardsBefore = m.State.GetCurrentPlayer().hand.Count;
                MoveTo(m, keys, MatchKeys.HandRow, move.handIndex);
                m.Host.PressKey(Key.Enter);
                MoveTo(m, keys, move.posY, move.posX);
                Assert.True(Ring(m.Cell((move.posY * 3) + move.posX))!.ActiveSelf, "the focus shows on the cell");
                m.Host.PressKey(Key.Enter);
                Assert.Equal(cardsBefore - 1, m.State.players[0].hand.Count);
                placed++;
                continue;
            }

            m.Host.RunFrames(1);
        }

        Assert.True(m.View.winnerPanel.ActiveSelf, "the end screen opens");
        Assert.True(placed >= 2);
        Assert.Equal(1, m.Store.GetInt("TotalEasyMatches"));
    }

    [Fact]
    public void Enter_on_a_cell_that_refuses_the_card_places_nothing_and_keeps_the_turn()
    {
        var m = new MatchHost(cpu: true, duelPicks: [1]);
        m.Host.Type("1");
        m.FinishDuel();
        m.Arrange([TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], [TYPE.PAPER, TYPE.PAPER, TYPE.PAPER], (4, COLOR.ORANGE, TYPE.PAPER));
        m.Host.RunFrames(2);
        var keys = m.View.Owner.GetComponent<MatchKeys>()!;
        m.Host.PressKey(Key.Enter);
        MoveTo(m, keys, 1, 1);
        m.Host.PressKey(Key.Enter);
        Assert.Equal(3, m.State.players[0].hand.Count);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
    }

    private static ScreenObject? Ring(ScreenObject o) => o.Children.FirstOrDefault(c => c.Name == "KeyFocus");

    private static void MoveTo(MatchHost m, MatchKeys keys, int row, int column)
    {
        while (keys.Focus.Row != row)
        {
            m.Host.PressKey(keys.Focus.Row > row ? Key.Up : Key.Down);
        }

        while (keys.Focus.Column != column)
        {
            m.Host.PressKey(keys.Focus.Column > column ? Key.Left : Key.Right);
        }
    }
}
