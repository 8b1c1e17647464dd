/*
 * Puts a recorded pass-and-play match on the shelf, opens it in the replay viewer by keys and
 * checks that the analyst finds its one blunder. The test waits for the analysis, then moves the
 * viewer to the positions just after and just before the blunder and reads the captions.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Replays;
using Stackline.Game.Tests.Screen;
using Stackline.Match;
using UseCases;

namespace Stackline.Game.Tests.Replays;

public class ReplayAnalysisTests
{
    // Pass-and-play, seed 202: at move 9 BLUE, level, puts a card that hands ORANGE a line, and ORANGE takes it.
    private const string Blundered = "SL1.P0.202..20102324260102230528.2ced1c90";

    [Fact]
    public async Task The_viewer_marks_the_losing_move_with_a_better_one_and_sums_up_each_player()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        m.Host.Engine.Services.Find<ReplayShelf>()!.Keep(
            new KeptMatch(DateTime.UtcNow, MatchMode.PassAndPlay, 0, COLOR.ORANGE, VictoryCondition.Board, string.Empty, Blundered));
        m.Host.Open(MainMenuScene.Name + ":Replays");
        m.Host.RunFrames(2);
        m.Host.PressKey(Key.Tab);
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
        var viewer = m.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!;
        var analyst = m.Host.Engine.Scenes.FindObjectOfType<ReplayAnalyst>()!;
        // The analysis is a task that running frames does not wait for, so it is awaited before
        // Result is read. With Working null there is nothing to wait for.
        if (analyst.Working is { } working)
        {
            await working;
        }

        m.Host.RunFrames(1);
        var result = analyst.Result!;
        // Indexes count from zero and captions from one: index 8 is the captioned move 9.
        Assert.Equal([8], result.Blue.Mistakes);
        Assert.Equal(8, result.DecidedAt);
        Assert.Contains("BLUE mistakes: 1 · ORANGE mistakes: 0 · decided at move 9", m.TextsShown);

        // ShowAt takes the number of moves played, so 9 is the position right after Moves[8].
        viewer.ShowAt(9);
        m.Host.RunFrames(1);
        Assert.Contains("Move 9 of 10 · mistake", m.TextsShown);
        var judged = result.Moves[8];
        Assert.Contains(m.TextsShown, t => t.StartsWith("BLUE: before level, after lost · better: ", StringComparison.Ordinal));
        Assert.NotEqual((judged.Played, judged.Cell), (judged.BetterType, judged.BetterCell));

        viewer.ShowAt(8);
        m.Host.RunFrames(1);
        Assert.Contains("Move 8 of 10", m.TextsShown);
        Assert.DoesNotContain(m.TextsShown, t => t.Contains("mistake", StringComparison.Ordinal) && t.StartsWith("Move", StringComparison.Ordinal));
    }
}
