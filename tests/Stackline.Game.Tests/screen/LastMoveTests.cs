using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

// A bomb's explosion replaced the line and the mark of the move just played, and an undo took the mark away, so the
// player could not see what the other side did; the undo line said the card "went back" while it leaves the match.
public class LastMoveTests
{
    private static LastMoveText Status(MatchHost m) => m.Find("Status").GetComponent<LastMoveText>()!;

    private static ScreenObject Mark(MatchHost m) => m.Find("LastMoveMark");

    /// <summary>Pass-and-play: drops a card, lets the hand-over run and the next player take over.</summary>
    private static void PlayAndHandOver(MatchHost m, int slot, int cell)
    {
        m.Drop(slot, cell);
        m.Host.AdvanceBy(1.7);
        m.Host.Click(m.Find("TakeOver"));
        m.Host.AdvanceBy(1.5);
    }

    [Fact]
    public void ABombGoingOffKeepsTheOpponentsMoveAndItsMarkAndSaysWhatTheBombCleared()
    {
        var m = new MatchHost(cpu: false);
        m.Arrange([TYPE.BOMB, TYPE.ROCK, TYPE.PAPER], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], (4, COLOR.ORANGE, TYPE.SCISSORS));
        PlayAndHandOver(m, 0, 4);
        PlayAndHandOver(m, 0, 2);

        Assert.Empty(m.State.board[1, 1]);
        Assert.Equal("ORANGE played ROCK on the top right", Status(m).Line);
        Assert.Equal("BOOM! The bomb cleared the centre", Status(m).EffectLine);
        Assert.Equal(m.Find("LastMoveEffect").GetComponent<Text>()!.Value, Status(m).EffectLine);
        Assert.Equal(LastMoveText.EffectColor, m.Find("LastMoveEffect").GetComponent<Text>()!.Color);
        Assert.True(Mark(m).ActiveSelf);
        Assert.Equal(m.Cell(2).Rect.AnchoredPosition, Mark(m).Rect.AnchoredPosition);

        // The next move clears what the bomb did.
        PlayAndHandOver(m, 0, 0);
        Assert.Equal(string.Empty, Status(m).EffectLine);
    }

    [Theory]
    [InlineData("EN", 4, "ORANGE played UNDO", "BLUE's PAPER on the top left is out of the match")]
    [InlineData("ES", 8, "NARANJA jugó DESHACER", "PAPEL de AZUL, en la esquina superior izquierda, queda fuera de la partida")]
    public void AnUndoNamesTheCardItTookOutOfTheMatchAndMarksItsCell(string language, int dropCell, string line, string effect)
    {
        var m = new MatchHost(cpu: false);
        m.Host.Engine.Services.Find<Localization>()!.SetLanguage(language);
        m.Arrange([TYPE.PAPER, TYPE.ROCK, TYPE.ROCK], [TYPE.UNDO, TYPE.ROCK, TYPE.ROCK], (4, COLOR.ORANGE, TYPE.SCISSORS));
        PlayAndHandOver(m, 0, 0);
        m.Drop(0, dropCell);

        Assert.Empty(m.State.board[0, 0]);
        Assert.Equal(line, Status(m).Line);
        Assert.Equal(effect, Status(m).EffectLine);
        Assert.Equal(LastMoveText.EffectColor, m.Find("LastMoveEffect").GetComponent<Text>()!.Color);
        Assert.True(Mark(m).ActiveSelf);
        Assert.Equal(m.Cell(0).Rect.AnchoredPosition, Mark(m).Rect.AnchoredPosition);
    }

    // After a drop the banner read "Your turn" for over a second, under a dimmed hand, until the turn passed.
    [Fact]
    public void The_banner_names_the_next_player_in_the_frame_a_card_is_placed()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        var banner = m.Find("TurnBanner").GetComponent<TurnBanner>()!;
        Assert.Equal("^ingame_banner_your_turn", banner.ShownKey);
        m.Drop(0, 4);
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        Assert.Equal("^ingame_banner_cpu_turn", banner.ShownKey);
        Assert.Equal(MatchColors.BannerOf(COLOR.ORANGE), m.Find("TurnBanner").GetComponent<Image>()!.Color);

        // The computer's move: the banner comes back to the person as that card lands.
        while (m.State.turn == PlayerTurn.PlayerOne)
        {
            m.Host.RunFrames(1);
        }

        Assert.Equal("^ingame_banner_cpu_turn", banner.ShownKey);
        var placed = m.CardsOnBoard();
        while (m.CardsOnBoard() == placed && m.State.turn == PlayerTurn.PlayerTwo)
        {
            m.Host.RunFrames(1);
        }

        m.Host.RunFrames(1);
        Assert.Equal("^ingame_banner_your_turn", banner.ShownKey);
    }
}
