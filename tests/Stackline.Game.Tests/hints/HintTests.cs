using Models;
using Stackline.Game.Hints;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Match;
using UseCases;

namespace Stackline.Game.Tests.Hints;

public class HintTests
{
    // ORANGE holds two rocks in the top row; BLUE can fill the third cell or cover a rock with its paper.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_hint_marks_a_legal_move_and_says_what_it_blocks(bool cpu)
    {
        var m = new MatchHost(cpu, duelPicks: [0, 1]);
        if (cpu)
        {
            // During the duel nobody is on turn: the hint was given, for a first move the duel had not decided.
            m.Host.AdvanceBy(1.0);
            var asked = m.Host.Engine.Scenes.FindObjectOfType<MatchHint>()!;
            Assert.False(asked.CanAsk);
            Assert.False(m.Find("HintButton").GetComponent<Engine.Button>()!.Interactable);
            m.FinishDuel();
        }
        else
        {
            m.Host.AdvanceBy(1.0);
        }

        m.Arrange(
            [TYPE.SCISSORS, TYPE.SCISSORS, TYPE.PAPER],
            [TYPE.ROCK, TYPE.ROCK, TYPE.ROCK],
            (0, COLOR.ORANGE, TYPE.ROCK), (1, COLOR.ORANGE, TYPE.ROCK), (4, COLOR.BLUE, TYPE.SCISSORS));
        var hint = m.Host.Engine.Scenes.FindObjectOfType<MatchHint>()!;
        hint.budget = ExpertBudget.Nodes(20_000);
        Assert.True(hint.CanAsk);
        m.Host.Click(m.Find("PauseButton"));
        Assert.False(hint.CanAsk);
        m.Host.PressKey(Engine.Key.Escape);
        Assert.True(hint.CanAsk);

        m.Host.Click(m.Find("HintButton"));
        // A quick search can finish on its worker and be shown within the click's own frames.
        if (hint.Searching is { } searching)
        {
            await searching;
        }
        m.Host.RunFrames(1);

        var shown = hint.Shown;
        Assert.NotNull(shown);
        Assert.True(m.Match.CanPlayCard(shown.Move.handIndex, shown.Move.posX, shown.Move.posY), $"{shown.Move} is not legal");
        Assert.Equal(m.Cell(shown.Cell).Rect.ScreenRect.Center, m.Find("HintCellMark").Rect.ScreenRect.Center);
        Assert.True(m.Find("HintSlotMark").ActiveSelf);
        Assert.Contains("blocks ORANGE's three rocks in the top row", m.TextsShown);
        Assert.True(m.Match.record!.Hinted);

        m.Drop(shown.Move.handIndex, shown.Cell);
        m.Host.RunFrames(1);
        Assert.Null(hint.Shown);
        Assert.False(m.Find("HintCellMark").ActiveSelf);
        Assert.Contains(cpu ? ".C0h." : ".P0h.", MatchRecordText.Write(m.Match.record), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(900, 1200)]
    [InlineData(1280, 1024)]
    [InlineData(640, 1280)]
    [InlineData(1280, 640)]
    public void The_hint_button_and_line_stay_in_the_window_and_off_the_board_hand_and_top_buttons(int width, int height)
    {
        var m = new MatchHost(cpu: false, width: width, height: height);
        m.Host.AdvanceBy(1.0);
        var button = m.Find("HintButton").Rect.ScreenRect;
        Assert.True(button.X >= 0 && button.Y >= 0 && button.XMax <= width && button.YMax <= height, $"hint button {button} off the window");
        var others = Enumerable.Range(0, 9).Select(i => ($"cell {i}", m.Cell(i).Rect.ScreenRect))
            .Concat(Enumerable.Range(0, 3).Select(i => ($"slot {i}", m.Slot(i).Rect.ScreenRect)))
            .Concat(new[] { "PauseButton", "HelpButton", "SettingsButton" }.Select(n => (n, m.Find(n).Rect.ScreenRect)));
        foreach (var (name, r) in others)
        {
            Assert.False(button.Overlaps(r), $"hint button {button} over {name} {r}");
        }
    }


    // The hint's translucent plate lay over the last-move line, whose text showed through between the hint's lines.
    [Fact]
    public async Task The_hint_line_takes_the_last_move_lines_place_and_steps_aside_for_a_refusal()
    {
        var m = new MatchHost(cpu: false);
        m.Host.AdvanceBy(1.0);
        m.Arrange([TYPE.ROCK, TYPE.ROCK, TYPE.ROCK], [TYPE.PAPER, TYPE.SCISSORS, TYPE.SCISSORS]);
        m.Drop(0, 4);
        m.Host.AdvanceBy(1.7);
        m.Host.Click(m.Find("TakeOver"));
        m.Host.AdvanceBy(1.5);
        var (status, line) = (m.Find("Status"), m.Find("HintLine"));
        Assert.Equal("BLUE played ROCK on the centre", status.GetComponent<LastMoveText>()!.Line);
        Assert.True(status.ActiveSelf);

        var hint = m.Host.Engine.Scenes.FindObjectOfType<MatchHint>()!;
        hint.budget = ExpertBudget.Nodes(20_000);
        Assert.True(hint.Ask());
        await hint.Searching!;
        m.Host.RunFrames(1);
        Assert.NotNull(hint.Shown);
        Assert.True(line.ActiveSelf);
        Assert.False(status.ActiveSelf);

        // ORANGE's scissors cannot go on the rock: the reason shows where the hint was, then the hint comes back.
        m.Drop(1, 4);
        m.Host.RunFrames(1);
        Assert.True(status.ActiveSelf);
        Assert.False(line.ActiveSelf);
        Assert.True(status.GetComponent<LastMoveText>()!.Refusing);
        m.Host.AdvanceBy(LastMoveText.RefusalSeconds + 0.5);
        Assert.NotNull(hint.Shown);
        Assert.True(line.ActiveSelf);
        Assert.False(status.ActiveSelf);

        m.Drop(0, 4);
        m.Host.RunFrames(1);
        Assert.Null(hint.Shown);
        Assert.False(line.ActiveSelf);
        Assert.True(status.ActiveSelf);
        Assert.Equal("ORANGE played PAPER on the centre", status.GetComponent<LastMoveText>()!.Line);
    }

    // The hint's button was drawn over the pause panel, the rules and the sound switches, and took clicks there.
    [Theory]
    [InlineData("PauseButton", 1080, 1920)]
    [InlineData("HelpButton", 1080, 1920)]
    [InlineData("SettingsButton", 1080, 1920)]
    [InlineData("PauseButton", 1920, 1080)]
    [InlineData("HelpButton", 1920, 1080)]
    public void The_panels_of_the_top_buttons_cover_the_hint_button(string opener, int width, int height)
    {
        var m = new MatchHost(cpu: false, width: width, height: height);
        m.Host.AdvanceBy(1.0);
        var button = m.Find("HintButton");
        var centre = button.Rect.ScreenRect.Center;
        Assert.True(IsIn(m.Host.Engine.HitTest(centre), button));

        m.Host.Click(m.Find(opener));
        m.Host.AdvanceBy(1.0);
        var hit = m.Host.Engine.HitTest(centre);
        Assert.NotNull(hit);
        Assert.False(IsIn(hit, button), $"{hit.Name} of the hint button is over the panel of {opener}");

        // Nor does H ask for one behind the panel (under the sound switches it did).
        m.Host.Type("h");
        m.Host.RunFrames(2);
        Assert.False(m.Host.Engine.Scenes.FindObjectOfType<MatchHint>()!.CanAsk);
        Assert.DoesNotContain(m.Log.Lines, l => l.Message == "Hint asked for");
    }

    private static bool IsIn(Engine.ScreenObject? o, Engine.ScreenObject ancestor)
    {
        for (; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // A hint shows the Expert's move for the player on turn: in an online match that would help one player only.
    [Fact]
    public void An_online_match_has_no_hint_and_refuses_one()
    {
        var m = new MatchHost(cpu: false, online: COLOR.BLUE);
        Assert.Null(m.Host.Engine.Scenes.FindObjectOfType<MatchHint>());
        Assert.Throws<InvalidOperationException>(() => m.Find("HintButton"));

        var forced = m.View.Owner.AddComponent<MatchHint>();
        forced.inputs = MatchHintInputs.Of(m.View.Parts);
        m.Host.RunFrames(1);
        Assert.False(forced.Ask());
        Assert.Null(forced.Searching);
        Assert.Contains(m.Log.Lines, l => l.Message.Contains("Hint refused", StringComparison.Ordinal));
    }
}
