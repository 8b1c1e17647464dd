using Models;

namespace UseCases;

/// <summary>Builds a colour's deck in its fixed order; the shuffle starts from this order, so it is part of the deal.</summary>
public static class DeckManager
{
    public static List<Card> GenerateNewDeck(COLOR color)
    {
        var deck = new List<Card>(27);
        CreateDeckColor(color, deck);
        return deck;
    }

    public static void CreateDeckColor(COLOR color, List<Card> deck)
    {
        Create8CardsOfType(color, TYPE.SCISSORS, deck);
        Create8CardsOfType(color, TYPE.ROCK, deck);
        Create8CardsOfType(color, TYPE.PAPER, deck);
        CreateSpecials(color, deck);
    }

    public static void Create8CardsOfType(COLOR color, TYPE type, List<Card> deck)
    {
        for (var i = 0; i < 8; i++)
        {
            deck.Add(new Card(color, type));
        }
    }

    public static void CreateSpecials(COLOR color, List<Card> deck)
    {
        deck.Add(new Card(color, TYPE.BOMB));
        deck.Add(new Card(color, TYPE.UNDO));
        deck.Add(new Card(color, TYPE.UNDO));
    }
}
