/*
 * Holds one player's colour and hand; the hand list is the caller's own, not a copy.
 */
namespace Models;

public sealed class Player
{
    public int maxHandSize;
    public List<Card> hand;
    public COLOR playerColor;

    public Player(List<Card> _hand, COLOR color)
    {
        maxHandSize = 3;
        hand = _hand;
        playerColor = color;
    }
}
