using Models;

namespace UseCases;

/// <summary>
/// The state seen from BLUE's side with the colours swapped, so the computer's search (which plays ORANGE) can
/// choose BLUE's move: the returned hand index addresses BLUE's hand.
/// </summary>
public static class StateMirror
{
    public static GameState ForBlue(GameState state)
    {
        var mirror = new GameState(new List<Card>(), new List<Card>(), 1)
        {
            lastPlayedIsUndo = state.lastPlayedIsUndo,
            turn = state.turn == PlayerTurn.PlayerOne ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne,
        };
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                foreach (var card in state.board[row, column])
                {
                    mirror.board[row, column].Add(new Card(Other(card.color), card.type));
                }
            }
        }

        foreach (var card in state.players[0].hand)
        {
            mirror.players[1].hand.Add(new Card(COLOR.ORANGE, card.type));
        }

        foreach (var card in state.players[1].hand)
        {
            mirror.players[0].hand.Add(new Card(COLOR.BLUE, card.type));
        }

        return mirror;
    }

    private static COLOR Other(COLOR color) => color == COLOR.BLUE ? COLOR.ORANGE : COLOR.BLUE;
}
