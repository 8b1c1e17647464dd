using Models;

namespace UseCases;

public static class PlayerHandManager
{
    /// <summary>False (and nothing changes) when the hand is already full.</summary>
    public static bool GiveCardToPlayer(Player player, Card card)
    {
        if (player.hand.Count >= player.maxHandSize)
        {
            return false;
        }

        player.hand.Add(card);
        return true;
    }

    /// <summary>Takes the card out of the hand; null for an index outside it.</summary>
    public static Card? PlayCardFromHand(Player player, int handIndex)
    {
        if (handIndex < 0 || handIndex >= player.hand.Count)
        {
            return null;
        }

        var card = player.hand[handIndex];
        player.hand.RemoveAt(handIndex);
        return card;
    }
}
