/*
 * Walks from the main menu through the statistics panel and the replay list into the viewer and
 * back out, with key presses alone. Each stage checks which control has the focus, since the next
 * Enter acts on it. TabTo moves the focus, Enter presses and waits, and KeptAfterTwoMoves supplies
 * the one replay on the shelf.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Replays;
using Stackline.Game.Tests.Screen;
using Stackline.Match;
using Stackline.Platform;
using UseCases;
using static Stackline.Game.Tests.Screen.MatchKeysTests;

namespace Stackline.Game.Tests.Replays;

public class ReplayKeysTests
{
    [Fact]
    public void The_replay_list_and_viewer_are_reached_used_and_left_by_keys_alone()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        m.Host.Engine.Services.Find<ReplayShelf>()!.Keep(KeptAfterTwoMoves());
        m.Host.PressKey(Key.Enter);
        TabTo(m, "Stats");
        Enter(m);
        Assert.Equal("Replays", Focused(m));
        Enter(m);
        Assert.True(m.Find("ReplaysPanel").ActiveSelf);
        // Back comes first in the reachable order, yet the focus opens on the first replay.
        Assert.Equal(["Back", "Replay0", "Paste"], Navigator(m).Reachable.Select(s => s.Owner.Name));
        Assert.Equal("Replay0", Focused(m));

        Enter(m);
        var viewer = m.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!;
        Assert.Equal(0, viewer.Shown);
        TabTo(m, "ReplayForward");
        m.Host.PressKey(Key.Enter);
        // The wait outlasts one step, so the Space that follows is a second step of its own. Enter
        // and Space both press the focused button, which takes Shown from 0 to 2.
        m.Host.AdvanceBy(ReplayViewer.StepSeconds + 0.2);
        m.Host.PressKey(Key.Space);
        m.Host.AdvanceBy(ReplayViewer.StepSeconds + 0.2);
        Assert.Equal(2, viewer.Shown);
        TabTo(m, "ReplayBack");
        m.Host.PressKey(Key.Enter);
        m.Host.RunFrames(2);
        Assert.Equal(1, viewer.Shown);

        // Leave goes back to the list; Escape then goes back a panel at a time, the focus on what opened each.
        TabTo(m, "ReplayLeave");
        Enter(m);
        Assert.True(m.Find("ReplaysPanel").ActiveSelf);
        m.Host.RunFrames(1);
        Assert.Equal("Replay0", Focused(m));
        m.Host.PressKey(Key.Escape);
        m.Host.AdvanceBy(1.0);
        Assert.True(m.Find("StatsPanel").ActiveSelf);
        Assert.Equal("Replays", Focused(m));

        // The menu was built anew for the list: the main panel opens on its first choice.
        m.Host.PressKey(Key.Escape);
        m.Host.AdvanceBy(1.0);
        Assert.Equal("PlayCpu", Focused(m));
    }

    private static void Enter(MatchHost m)
    {
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
    }

    /// <summary>
    /// Gives up after 20 Tabs, so a control that cannot be reached fails the assertion instead of
    /// looping for ever. No key is pressed if the focus is already there.
    /// </summary>
    private static void TabTo(MatchHost m, string name)
    {
        for (var i = 0; i < 20 && Focused(m) != name; i++)
        {
            m.Host.PressKey(Key.Tab);
        }

        Assert.Equal(name, Focused(m));
    }

    private static KeptMatch KeptAfterTwoMoves()
    {
        var record = new MatchRecord(MatchMode.PassAndPlay, 0, 500);
        var services = new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(1), new StopwatchFactory(), new RecordingLog());
        for (var i = 0; i < 2; i++)
        {
            // The record is replayed from its start on each pass, so the placement found fits the
            // position after the moves added so far. The cell is column plus three times row:
            // column 2, row 1 gives 5.
            var move = MatchReplay.Play(record, services)!.FirstAcceptedPlacement()!;
            record.Moves.Add(new RecordedMove(move.handIndex, move.posX + (3 * move.posY)));
        }

        var final = MatchReplay.Play(record, services)!.gameState;
        return KeptMatch.Of(record, final, VictoryCondition.None, new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc));
    }
}
