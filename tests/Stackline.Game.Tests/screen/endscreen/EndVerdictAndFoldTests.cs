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
        Assert.Equal(verdict, m.Find("Verdict").GetComponent<Text>()!.Value);

        var box = panel.FindChild("Box")!;
        m.Host.Click(box.FindChild("Fold")!);
        Assert.False(box.ActiveSelf);
        Assert.False(panel.GetComponent<Image>()!.Enabled);
        var unfold = panel.FindChild("Unfold")!;
        Assert.True(unfold.ActiveSelf);

        m.Host.Click(unfold);
        Assert.True(box.ActiveSelf);
        Assert.False(unfold.ActiveSelf);
        Assert.True(panel.GetComponent<Image>()!.Enabled);
    }
}
