/*
 * Plays matches on a headless host up to the end screen and checks what the result panel says and
 * where its parts sit. Most tests finish the duel, name the winner through NoActionsVictory and
 * advance the host's time before they look at the panel. The test for three in a row sets the
 * winning state itself and calls WinningScreen directly. Positions are compared with the
 * EndScreenBox and EndRibbon constants, so a layout change made there carries through to most
 * expected values.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Screen;

namespace Stackline.Game.Tests.Screen;

// Against the computer the end panel only showed the winner's colour, and it covered the final board for good.
public class EndVerdictAndFoldTests
{
    [Theory]
    [InlineData(true, PlayerTurn.PlayerOne, "EN", "You win")]
    [InlineData(true, PlayerTurn.PlayerTwo, "EN", "You lose")]
    [InlineData(true, PlayerTurn.PlayerOne, "ES", "Has ganado")]
    [InlineData(false, PlayerTurn.PlayerOne, "EN", "")]
    public void TheEndPanelSaysWhetherThePersonWonAndFoldsAwayToShowTheBoard(bool cpu, PlayerTurn winner, string language, string verdict)
    {
        var m = new MatchHost(cpu, duelPicks: [0, 1]);
        m.Host.Engine.Services.Find<Localization>()!.SetLanguage(language);
        m.FinishDuel();
        m.Match.NoActionsVictory(winner);
        m.Host.AdvanceBy(6.0);
        var panel = m.View.winnerPanel!;
        Assert.True(panel.ActiveSelf);
        // The verdict is told from PlayerOne's side, the person in a computer match; with two
        // people at one device it stays empty.
        Assert.Equal(verdict, m.Find("Verdict").GetComponent<Text>()!.Value);

        var box = panel.FindChild("Box")!;
        m.Host.Click(box.FindChild("Fold")!);
        Assert.False(box.ActiveSelf);
        // Folding turns off only the panel's image and its Box. The panel object has to stay
        // active, because Unfold is its child and would vanish with it.
        Assert.False(panel.GetComponent<Image>()!.Enabled);
        var unfold = panel.FindChild("Unfold")!;
        Assert.True(unfold.ActiveSelf);

        m.Host.Click(unfold);
        Assert.True(box.ActiveSelf);
        Assert.False(unfold.ActiveSelf);
        Assert.True(panel.GetComponent<Image>()!.Enabled);
    }

    // "You lose" stood under the winner's gold crown.
    [Theory]
    [InlineData(PlayerTurn.PlayerOne, false)]
    [InlineData(PlayerTurn.PlayerTwo, true)]
    public void A_loss_shows_the_winners_ribbon_without_its_crown(PlayerTurn winner, bool crownless)
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Match.NoActionsVictory(winner);
        m.Host.AdvanceBy(6.0);
        var ribbon = m.Find(winner == PlayerTurn.PlayerOne ? "Player1Winner" : "Player2Winner");
        var image = ribbon.GetComponent<Image>()!;
        Assert.True(ribbon.ActiveSelf);
        // Without its crown the ribbon uses a sprite whose source starts at or below CrownBottom,
        // which crops the crown's rows away.
        Assert.Equal(crownless, image.Sprite!.Source.Y >= EndRibbon.CrownBottom);
        // The picture is drawn at half its source size, so cropping CrownBottom source rows takes
        // half that many units off the full height of 308.
        Assert.Equal(crownless ? 308f - (EndRibbon.CrownBottom / 2f) : 308f, ribbon.Rect.SizeDelta.Y);

        // The ribbon's lower edge stays where it was, over the verdict.
        var box = m.Find("Box");
        // Y grows upwards here, so the negated position is the distance down to the ribbon's top,
        // and adding the height gives its lower edge. A cropped ribbon must therefore start lower
        // by exactly the height it lost.
        Assert.Equal(EndScreenBox.BannerTop + 308f, -ribbon.Rect.AnchoredPosition.Y + ribbon.Rect.SizeDelta.Y, 0.01f);
    }

    // The pass-and-play result has no "You win" or "You lose": its empty row left a gap above the way it was won.
    [Theory]
    [InlineData(false, EndScreenBox.VerdictTop)]
    [InlineData(true, EndScreenBox.ConditionTop)]
    public void The_way_the_match_was_won_follows_the_ribbon_with_no_empty_row(bool cpu, float conditionTop)
    {
        var m = new MatchHost(cpu, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Match.NoActionsVictory(PlayerTurn.PlayerOne);
        m.Host.AdvanceBy(6.0);
        var condition = m.Find("NoCardsWin");
        Assert.True(condition.ActiveSelf);
        Assert.Equal(conditionTop, -condition.Rect.AnchoredPosition.Y, 0.01f);
        // Without a verdict the buttons move up by one VerdictRow, and the box below loses the
        // same height.
        Assert.Equal(EndScreenBox.ButtonsTop - (cpu ? 0f : EndScreenBox.VerdictRow), -m.Find("PlayAgain").Rect.AnchoredPosition.Y, 0.01f);
        Assert.Equal(EndScreenBox.CompactHeight - (cpu ? 0f : EndScreenBox.VerdictRow), m.Find("WinnerPanel").FindChild("Box")!.Rect.SizeDelta.Y, 0.01f);
    }

    // "Three in a row" did not say which line or which cards.
    [Theory]
    [InlineData("EN", new[] { 1, 4, 7 }, COLOR.ORANGE, TYPE.PAPER, "Three ORANGE PAPERS in the middle column")]
    [InlineData("EN", new[] { 2, 4, 6 }, COLOR.BLUE, TYPE.ROCK, "Three BLUE ROCKS in the diagonal from the top right")]
    [InlineData("ES", new[] { 0, 1, 2 }, COLOR.BLUE, TYPE.SCISSORS, "Tres TIJERAS de AZUL en la fila de arriba")]
    public void A_line_of_three_is_named_with_its_colour_its_cards_and_where_it_is(string language, int[] cells, COLOR colour, TYPE type, string text)
    {
        var m = new MatchHost(cpu: false, duelPicks: [0, 1]);
        m.Host.Engine.Services.Find<Localization>()!.SetLanguage(language);
        m.Host.AdvanceBy(1.0);
        // Cells count row by row from the top left: 0, 1, 2 is the top row, 1, 4, 7 the middle
        // column and 2, 4, 6 the diagonal from the top right.
        m.Arrange([TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], cells.Select(c => (c, colour, type)).ToArray());
        m.State.winner = true;
        // Blue cards belong to PlayerOne and orange ones to PlayerTwo, so the winner has to match
        // the colour of the line.
        m.State.winnerPlayer = colour == COLOR.BLUE ? PlayerTurn.PlayerOne : PlayerTurn.PlayerTwo;
        m.View.victoryCondition = UseCases.VictoryCondition.Board;
        m.View.WinningScreen();
        m.Host.RunFrames(2);
        var line = m.Find("InRowWin");
        Assert.True(line.ActiveSelf);
        Assert.Equal(text, line.GetComponent<Text>()!.Value);
    }
}
