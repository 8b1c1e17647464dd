/*
 * Pins down what both sides of a match must agree on: the order of a new deck, the result of a
 * seeded shuffle, the limits of a hand, the starting turn, and the JSON and hash of a game state.
 * Decks are generated in a fixed order and then shuffled by a seeded generator, so a change to
 * either one alters each deal. The small record classes near the end exist to show which fields
 * the JSON writer keeps.
 */
using Models;
using Stackline.Core.Tests.Support;
using UseCases;

namespace Stackline.Core.Tests.Rules;

public class DeckAndStateTests
{
    [Fact]
    public void New_deck_has_27_cards_in_the_fixed_order()
    {
        var deck = DeckManager.GenerateNewDeck(COLOR.ORANGE);
        // 8 + 8 + 8 + 1 + 2 = 27. The order matters as much as the counts, because a shuffle with
        // the same seed gives another deal if it starts from another order.
        var expected = Enumerable.Repeat(TYPE.SCISSORS, 8).Concat(Enumerable.Repeat(TYPE.ROCK, 8))
            .Concat(Enumerable.Repeat(TYPE.PAPER, 8)).Concat([TYPE.BOMB, TYPE.UNDO, TYPE.UNDO]);
        Assert.Equal(expected, deck.Select(c => c.type));
        Assert.All(deck, c => Assert.Equal(COLOR.ORANGE, c.color));
    }

    [Fact]
    public void Seed_123_deals_the_known_deck_heads_and_keeps_every_card()
    {
        var blue = DeckManager.GenerateNewDeck(COLOR.BLUE);
        var orange = DeckManager.GenerateNewDeck(COLOR.ORANGE);
        // Comparing by object identity keeps the many cards of equal type apart, so a card lost in
        // a swap would show.
        var cards = blue.Concat(orange).ToHashSet(ReferenceEqualityComparer.Instance);
        var random = new SubtractiveRandom(123);
        // Both decks draw from one generator, so ORANGE's deal depends on the draws BLUE has used
        // up. Swapping these two calls changes the deals.
        blue.Shuffle(random);
        orange.Shuffle(random);

        Assert.Equal([TYPE.SCISSORS, TYPE.PAPER, TYPE.SCISSORS, TYPE.ROCK, TYPE.SCISSORS, TYPE.ROCK], blue.Take(6).Select(c => c.type));
        Assert.Equal([TYPE.SCISSORS, TYPE.SCISSORS, TYPE.ROCK, TYPE.BOMB, TYPE.PAPER, TYPE.SCISSORS], orange.Take(6).Select(c => c.type));
        Assert.True(cards.SetEquals(blue.Concat(orange)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_a_short_list_does_not_touch_the_generator(int length)
    {
        var list = Enumerable.Range(0, length).ToList();
        var used = new SubtractiveRandom(5);
        var fresh = new SubtractiveRandom(5);
        list.Shuffle(used);
        Assert.Equal(Enumerable.Range(0, length), list);
        // The next draws match because the shuffle took none: with 0 or 1 items there is nothing
        // to swap.
        Assert.Equal(fresh.Next(1000), used.Next(1000));
    }

    /// <summary>
    /// A seed and its negative give the same sequence. int.MinValue has no positive counterpart in
    /// an int, so it pairs with int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(77, -77)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Mirrored_seeds_deal_the_same_decks(int seed, int twin)
    {
        static IEnumerable<TYPE> Deal(int s)
        {
            var deck = DeckManager.GenerateNewDeck(COLOR.BLUE);
            deck.Shuffle(new SubtractiveRandom(s));
            return deck.Select(c => c.type).ToList();
        }

        Assert.Equal(Deal(seed), Deal(twin));
    }

    [Fact]
    public void Hand_takes_three_cards_and_plays_by_index()
    {
        var player = new Player(new List<Card>(), COLOR.BLUE);
        var cards = Boards.Hand("B-R", "B-P", "B-S", "B-U");
        // All stops at the first refusal, so this also proves that three cards in a row were
        // accepted.
        Assert.True(cards.Take(3).All(c => PlayerHandManager.GiveCardToPlayer(player, c)));
        Assert.False(PlayerHandManager.GiveCardToPlayer(player, cards[3]));
        Assert.Equal(3, player.hand.Count);

        Assert.Same(cards[1], PlayerHandManager.PlayCardFromHand(player, 1));
        Assert.Equal([cards[0], cards[2]], player.hand);
        // After index 1 was played the hand closed up to two cards, so index 2 is now out of
        // range. That gives null, as a negative index does, and no exception.
        Assert.Null(PlayerHandManager.PlayCardFromHand(player, 2));
        Assert.Null(PlayerHandManager.PlayCardFromHand(player, -1));
    }

    /// <summary>
    /// In these cases 2 alone starts player two; zero and negative numbers fall back to player one.
    /// </summary>
    [Theory]
    [InlineData(-3, PlayerTurn.PlayerOne)]
    [InlineData(0, PlayerTurn.PlayerOne)]
    [InlineData(1, PlayerTurn.PlayerOne)]
    [InlineData(2, PlayerTurn.PlayerTwo)]
    public void First_player_number_sets_the_turn(int firstPlayer, PlayerTurn expected) =>
        Assert.Equal(expected, new GameState(new List<Card>(), new List<Card>(), firstPlayer).turn);

    /// <summary>
    /// The copy takes over the board but not the turn, the winner flag or the hands, which start
    /// fresh. Both states hold the same deck lists, so drawing from one would shorten the other's.
    /// </summary>
    [Fact]
    public void Deep_copy_has_new_cards_on_the_board_and_shares_the_decks()
    {
        var state = Boards.State("B-R/O-P", ".", ".", ".", "O-B", ".", ".", ".", "B-S");
        state.turn = PlayerTurn.PlayerTwo;
        state.winner = true;
        state.players[1].hand.Add(Boards.C("O-R"));

        var copy = state.DeepCopy();

        Assert.Equal(Boards.Describe(state.board), Boards.Describe(copy.board));
        Assert.NotSame(state.board[0, 0][1], copy.board[0, 0][1]);
        Assert.Same(state.blueDeck, copy.blueDeck);
        Assert.Same(state.orangeDeck, copy.orangeDeck);
        Assert.Equal(PlayerTurn.PlayerOne, copy.turn);
        Assert.False(copy.winner);
        Assert.Empty(copy.players[1].hand);
        // The cells are separate lists too, so a card added to the copy stays out of the source.
        copy.board[0, 1].Add(Boards.C("O-R"));
        Assert.Empty(state.board[0, 1]);
    }

    [Fact]
    public void New_state_json_and_hash_are_the_agreed_text()
    {
        // The decks stay unshuffled so that the state, and with it the expected hash, is the same
        // on each run.
        var state = new GameState(DeckManager.GenerateNewDeck(COLOR.BLUE), DeckManager.GenerateNewDeck(COLOR.ORANGE), 1);
        state.board[1, 1].Add(Boards.C("B-R"));
        // Board, decks and hands are filled or present but don't appear in the text, so a game
        // can't be rebuilt from it.
        Assert.Equal("{\"turn\":0,\"winner\":false,\"winnerPlayer\":0,\"lastPlayedIsUndo\":false}", state.ToString());
        Assert.Equal("31e58b58460e8e7377d701520e188501361a62ae6d5c7cc9fedc1d33696cee86", state.GetSHA256Hash());

        state.turn = PlayerTurn.PlayerTwo;
        state.winner = true;
        Assert.Equal("{\"turn\":1,\"winner\":true,\"winnerPlayer\":0,\"lastPlayedIsUndo\":false}", state.ToString());
    }

    [SerializableRecord]
    private sealed class Inner
    {
        public string name = "a\"b";
        public float ratio = 0.5f;
    }

    /// <summary>
    /// Without the marker attribute, a field of this type is left out of the JSON, although its own
    /// field is public.
    /// </summary>
    private sealed class Hidden
    {
        public int x = 1;
    }

    private sealed class Outer : BaseModel
    {
        public int id = 7;
        public Inner inner = new();
        public List<Inner> many = [new()];
        public Hidden hidden = new();
        public int[,] grid = new int[2, 2];
        public List<string> tags = ["x"];
        public COLOR color = COLOR.ORANGE;
    }

    /// <summary>
    /// The unmarked class and the two-dimensional array disappear without an error. Marked records
    /// are written alone and in lists, and the enum is written as its number, 1 for ORANGE.
    /// </summary>
    [Fact]
    public void Record_json_keeps_marked_records_and_drops_the_rest()
    {
        Assert.Equal(
            "{\"id\":7,\"inner\":{\"name\":\"a\\\"b\",\"ratio\":0.5},\"many\":[{\"name\":\"a\\\"b\",\"ratio\":0.5}],\"tags\":[\"x\"],\"color\":1}",
            new Outer().ToString());
    }
}
