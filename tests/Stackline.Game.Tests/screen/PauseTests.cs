using Models;
using Stackline.Engine;

namespace Stackline.Game.Tests.Screen;

public class PauseTests
{
    private const double Frame = 1.0 / 60.0;

    // The pause panel used to cover a match that went on behind it: the computer moved and timers ran.
    [Fact]
    public void PausedHalfwayThroughTheComputersWaitNothingMovesAndItPlacesHalfASecondAfterResuming()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Drop(0, 4);
        var turnPassed = 0;
        while (m.State.turn == PlayerTurn.PlayerOne && turnPassed++ < 200)
        {
            m.Host.RunFrames(1);
        }

        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        // The key's own frame is the last one to run: the wait stands at 0.5 s.
        m.Host.AdvanceBy(0.5 - Frame);
        m.Host.PressKey(Key.Escape);
        Assert.True(m.Find("PausePanel").ActiveSelf);
        var gameTime = m.Host.Engine.Time.Time;
        var slots = Enumerable.Range(0, 3).Select(i => m.Slot(i).Rect.LocalPosition).ToArray();

        m.Host.AdvanceBy(5);
        Assert.Equal(1, m.CardsOnBoard());
        Assert.Equal(PlayerTurn.PlayerTwo, m.State.turn);
        Assert.True(m.View.cpuThinkingIcon!.ActiveSelf);
        Assert.Equal(gameTime, m.Host.Engine.Time.Time);
        Assert.Equal(slots, Enumerable.Range(0, 3).Select(i => m.Slot(i).Rect.LocalPosition));

        m.Host.Click(m.Find("Entry0"));
        Assert.False(m.Find("PausePanel").ActiveSelf);
        m.Host.AdvanceBy(0.5 - (2 * Frame));
        Assert.Equal(1, m.CardsOnBoard());
        m.Host.AdvanceBy(3 * Frame);
        Assert.Equal(2, m.CardsOnBoard());
        Assert.False(m.View.cpuThinkingIcon!.ActiveSelf);
    }

    [Fact]
    public void WhilePausedTheDuelCountdownHoldsAndTheBoardTakesNoDrop()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.Host.AdvanceBy(1);
        var duel = m.View.turnManagerScreen!;
        m.Host.Click(m.Find("PauseButton"));
        var left = duel.countdown;

        m.Host.AdvanceBy(10);
        Assert.Equal(left, duel.countdown);
        Assert.True(duel.startCountdown);

        m.Host.Click(m.Find("Entry0"));
        m.FinishDuel();
        Assert.Equal(PlayerTurn.PlayerOne, m.State.turn);
        Assert.True(m.SlotUsable(0));

        m.Host.PressKey(Key.Escape);
        m.Drop(0, 4);
        m.Host.AdvanceBy(3);
        Assert.Equal(0, m.CardsOnBoard());
        Assert.Equal(3, m.State.players[0].hand.Count);

        // The help button pauses as well; Escape out of its rules goes straight back to the match.
        m.Host.PressKey(Key.Escape);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        m.Host.Click(m.Find("HelpButton"));
        Assert.True(m.Find("Rules").ActiveSelf);
        Assert.Equal(0f, m.Host.Engine.TimeScale);
        m.Host.PressKey(Key.Escape);
        Assert.False(m.Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        m.Drop(0, 4);
        Assert.Single(m.State.board[1, 1]);
    }

    // Rules read from the pause panel close back onto the panel; rules opened by the help button close onto the
    // match (the player never asked for the panel), by their button as by Escape.
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ClosingTheRulesReturnsToWhereTheyWereOpenedFrom(bool fromHelp, bool byEscape)
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        if (fromHelp)
        {
            m.Host.Click(m.Find("HelpButton"));
        }
        else
        {
            m.Host.Click(m.Find("PauseButton"));
            m.Host.Click(m.Find("Entry1"));
        }

        Assert.True(m.Find("Rules").ActiveSelf);
        if (byEscape)
        {
            m.Host.PressKey(Key.Escape);
        }
        else
        {
            m.Host.Click(m.Find("Rules").FindChild("Back")!);
        }

        Assert.False(m.Find("Rules").ActiveSelf);
        Assert.Equal(!fromHelp, m.Find("PausePanel").ActiveSelf);
        Assert.Equal(fromHelp ? 1f : 0f, m.Host.Engine.TimeScale);
    }

    // "Paused / Leave the match" opened over the result: the top buttons stayed bright and clickable above the end
    // panel, and Escape paused under it.
    [Fact]
    public void Over_the_end_panel_the_top_buttons_are_faint_and_take_neither_a_click_nor_Escape()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.View.controller!.TimeoutVictory();
        m.Host.AdvanceBy(6.0);
        Assert.True(m.View.winnerPanel!.ActiveSelf);

        foreach (var name in new[] { "PauseButton", "HelpButton", "SettingsButton" })
        {
            var button = m.Find(name);
            Assert.False(button.GetComponent<Button>()!.Interactable, name);
            Assert.True(button.GetComponent<CanvasGroup>()!.Alpha < 0.5f, name);
            m.Host.Click(button);
        }

        m.Host.PressKey(Key.Escape);
        Assert.False(m.Find("PausePanel").ActiveSelf);
        Assert.False(m.Find("Rules").ActiveSelf);
        Assert.False(m.Find("SoundPanel").ActiveSelf);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
    }

    // Under the pass-and-play cover pausing and leaving stay possible; the help and the gear wait for the next player.
    [Fact]
    public void Over_the_pass_and_play_cover_only_the_pause_button_works()
    {
        var m = new MatchHost(cpu: false);
        m.Host.AdvanceBy(1.0);
        m.Drop(0, 4);
        m.Host.AdvanceBy(3.0);
        Assert.True(m.View.passAndPlayScreen!.ActiveSelf);
        Assert.False(m.Find("HelpButton").GetComponent<Button>()!.Interactable);
        Assert.False(m.Find("SettingsButton").GetComponent<Button>()!.Interactable);

        m.Host.Click(m.Find("PauseButton"));
        Assert.True(m.Find("PausePanel").ActiveSelf);
        m.Host.PressKey(Key.Escape);
        Assert.False(m.Find("PausePanel").ActiveSelf);
        m.Host.PressKey(Key.Escape);
        Assert.True(m.Find("PausePanel").ActiveSelf, "Escape pauses over the cover");
    }

    // The gear opened the same panel as pause, with no sound settings.
    [Fact]
    public void The_gear_opens_the_sound_switches_over_a_still_match()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Host.Click(m.Find("SettingsButton"));
        Assert.True(m.Find("SoundPanel").ActiveSelf);
        Assert.False(m.Find("PausePanel").ActiveSelf);
        Assert.Equal(0f, m.Host.Engine.TimeScale);

        m.Host.Click(m.Find("MusicSwitch"));
        Assert.Equal(0f, m.Store.GetFloat("MusicMute", 1f));
        Assert.False(m.Find("MusicSwitch").FindChild("Checkmark")!.ActiveSelf);
        m.Host.Click(m.Find("EffectsSwitch"));
        Assert.Equal(0f, m.Store.GetFloat("SFXMute", 1f));

        m.Host.Click(m.Find("SoundPanel").FindChild("Box")!.FindChild("Close")!);
        Assert.False(m.Find("SoundPanel").ActiveSelf);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
    }

    // The rules in a match were a plain text page with no title or pictures, saying less than the menu's.
    [Fact]
    public void The_rules_in_a_match_are_the_menus_illustrated_pages()
    {
        var m = new MatchHost(cpu: true, duelPicks: [0, 1]);
        m.FinishDuel();
        m.Host.Click(m.Find("HelpButton"));
        var rules = m.Find("Rules");
        Assert.True(rules.ActiveSelf);
        var card = rules.FindChild("Card")!;
        Assert.Equal("How to play", card.FindChild("Title")!.GetComponent<Text>()!.Value);
        var pager = card.GetComponent<Stackline.Game.Screen.RulesPager>()!;
        Assert.Equal(4, pager.pages.Count);
        var pictures = Enumerable.Range(0, 3).Select(k => pager.pages[0].FindChild($"Picture{k}")!.GetComponent<Image>()!.Sprite).ToArray();
        Assert.Equal(m.View.blueCards[2..5], pictures!);
        for (var page = 1; page < 4; page++)
        {
            m.Host.Click(card.FindChild("Next")!);
        }

        Assert.Equal(3, pager.Page);
        Assert.Contains("The duel", m.TextsShown);

        // The duel's page said a duel decides who starts every match: pass-and-play has none.
        Assert.Contains("Against the computer and online, a duel", m.TextsShown);
        Assert.Contains("Pass and play has no duel: hand the", m.TextsShown);
    }
}
