namespace Models;

/// <summary>The one state of a match. Only turn, winner, winnerPlayer and lastPlayedIsUndo reach its JSON text.</summary>
public sealed class GameState : BaseModel
{
    public const int PLAYER_COUNT = 2;

    public PlayerTurn turn;
    public List<Card> blueDeck;
    public List<Card> orangeDeck;
    public Player[] players;
    public List<Card>[,] board;
    public bool winner;
    public PlayerTurn winnerPlayer;
    public bool lastPlayedIsUndo;

    /// <param name="firstPlayer">1 = first player, 2 = second player (duel and service numbering).</param>
    public GameState(List<Card> newBlueDeck, List<Card> newOrangeDeck, int firstPlayer)
    {
        players = new Player[PLAYER_COUNT];
        for (var i = 0; i < PLAYER_COUNT; i++)
        {
            players[i] = new Player(new List<Card>(), (COLOR)i);
        }

        blueDeck = newBlueDeck;
        orangeDeck = newOrangeDeck;
        turn = (PlayerTurn)Math.Max(firstPlayer - 1, 0);
        board = new List<Card>[3, 3];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                board[row, column] = new List<Card>();
            }
        }

        winner = false;
        winnerPlayer = PlayerTurn.PlayerOne;
        lastPlayedIsUndo = false;
    }

    public Player GetCurrentPlayer() => players[(int)turn];

    /// <summary>A scratch board for the computer: new cards on the board, the same deck lists, nothing else carried over.</summary>
    public GameState DeepCopy()
    {
        var copy = new GameState(blueDeck, orangeDeck, 1);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = board[row, column];
                var target = copy.board[row, column];
                foreach (var card in source)
                {
                    target.Add(new Card(card.color, card.type));
                }
            }
        }

        return copy;
    }
}
