/*
 * Plays one match against the computer and follows the key focus from the hand to the pause panel,
 * on to the rules over it, and back by the same way. The steps form one sequence on one host, so
 * each check rests on the focus left by the keys before it.
 */
using Stackline.Engine;
using Stackline.Game.Screen;
using static Stackline.Game.Tests.Screen.MatchKeysTests;

namespace Stackline.Game.Tests.Screen;

public class PauseKeysTests
{
    // The match's keyboard focus stayed drawn and moving under the pause panel, whose buttons keys could not use.
    [Fact]
    public void The_pause_panel_takes_the_keys_from_the_match_and_gives_them_back_on_resume()
    {
        var m = new MatchHost(cpu: true, duelPicks: [1]);
        m.Host.Type("1");
        m.FinishDuel();
        m.Host.RunFrames(2);
        var match = m.View.Owner.GetComponent<MatchKeys>()!;
        var pause = m.Host.Engine.Scenes.FindObjectOfType<PausePanel>()!;
        m.Host.PressKey(Key.Down);
        Assert.True(Ring(m.Slot(0))!.ActiveSelf);

        m.Host.PressKey(Key.Escape);
        m.Host.RunFrames(1);
        Assert.True(pause.IsOpen);
        Assert.False(Ring(m.Slot(0))!.ActiveSelf, "the match's focus is hidden under the panel");
        Assert.Equal("Entry0", Focused(m));
        Assert.Equal(["Entry0", "Entry1", "Entry2", "Entry3", "Entry4"], Navigator(m).Reachable.Select(s => s.Owner.Name));

        // Down goes from Entry0 to Entry1, and Right then Left ends there too. The match's own
        // focus, still on slot 0 of the hand, shows that the panel took these keys.
        m.Host.PressKey(Key.Down);
        m.Host.PressKey(Key.Right);
        m.Host.PressKey(Key.Left);
        Assert.Equal("Entry1", Focused(m));
        Assert.Equal((MatchKeys.HandRow, 0), match.Focus);

        // The rules cover the panel: their close button has the keys, and the focus comes back to where it was.
        m.Host.PressKey(Key.Enter);
        Assert.True(pause.rules!.ActiveSelf);
        m.Host.RunFrames(1);
        Assert.Equal(["Back", "Next"], Navigator(m).Reachable.Select(s => s.Owner.Name));
        m.Host.PressKey(Key.Enter);
        Assert.False(pause.rules.ActiveSelf);
        m.Host.RunFrames(1);
        Assert.Equal("Entry1", Focused(m));

        // Up goes back from Entry1 to Entry0, whose Enter closes the panel and sets the time scale
        // to 1 again.
        m.Host.PressKey(Key.Up);
        m.Host.PressKey(Key.Enter);
        Assert.False(pause.IsOpen);
        Assert.Equal(1f, m.Host.Engine.TimeScale);
        m.Host.RunFrames(1);
        Assert.True(Ring(m.Slot(0))!.ActiveSelf, "the match's focus shows again");
        Assert.False(Navigator(m).Shown);
        // One Right goes from slot 0 to slot 1, so the match resumes from the focus it had before
        // the pause.
        m.Host.PressKey(Key.Right);
        Assert.Equal((MatchKeys.HandRow, 1), match.Focus);
    }
}
