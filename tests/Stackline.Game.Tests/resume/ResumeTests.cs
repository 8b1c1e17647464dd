/*
 * Checks that a match cut short is offered at the next start, resumes as it stood, and is dropped
 * once it is declined, left or found unreadable. A restart is imitated by building a second
 * MatchHost on the same MemoryTextSlot, so the slot's text is what carries the match across. Some
 * tests play the first part on a real screen through PlayBlueMoves; others write a record straight
 * into the slot. Text in the slot means there is a match to offer, and null means there is none.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Match;
using Stackline.Platform;

namespace Stackline.Game.Tests.Resume;

public class ResumeTests
{
    [Fact]
    public void A_match_against_Hard_cut_short_is_offered_at_the_next_start_and_resumed_as_it_stood()
    {
        var slot = new MemoryTextSlot();
        var first = new MatchHost(cpu: true, difficulty: 2, duelPicks: [0, 1], matchInProgress: slot);
        first.FinishDuel();
        PlayBlueMoves(first, 2);
        // Taken with BLUE on turn, after the computer's answer, so no move is under way when the
        // match is cut.
        var cutAt = MatchFingerprint.Of(first.State);
        Assert.Equal(PlayerTurn.PlayerOne, first.State.turn);
        Assert.NotNull(slot.Text);

        // The next start, on a fresh device state but the same data folder: the game opens on the menu.
        var next = new MatchHost(cpu: false, matchInProgress: slot, scene: MainMenuScene.Name, duelPicks: [2, 2]);
        next.Host.RunFrames(2);
        Assert.Contains("Resume your match against Hard?", next.TextsShown);
        next.Host.Click(next.Find("Resume"));
        next.Host.AdvanceBy(1.5);

        Assert.Equal(GameScreenScene.Name, next.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(cutAt, MatchFingerprint.Of(next.State));
        Assert.True(next.View.cpumatch);
        Assert.Equal(2, next.View.cpuDifficulty);
        Assert.False(next.View.turnManagerScreen!.Owner.ActiveSelf, "the duel is not run again");

        // After a resume the last-move line and its mark were gone: the computer's last move is told again.
        var before = first.Find("Status").GetComponent<LastMoveText>()!;
        var after = next.Find("Status").GetComponent<LastMoveText>()!;
        Assert.NotEqual(string.Empty, before.Line);
        Assert.Equal(before.Line, after.Line);
        Assert.True(after.mark!.ActiveSelf);
        // The mark must lie on the same cell, not merely be visible.
        Assert.Equal(before.mark!.Rect.AnchoredPosition, after.mark.Rect.AnchoredPosition);

        // It plays on: the person moves, the computer answers, the kept record grows with both.
        var movesBefore = next.Match.record!.Moves.Count;
        PlayBlueMoves(next, 1);
        // Two more moves, because PlayBlueMoves returns only when the person is on turn again,
        // after the computer's reply. They are counted in the slot's text, which shows that the
        // stored match is kept up to date and not just the one in memory.
        Assert.Equal(movesBefore + 2, MatchRecordText.TryRead(slot.Text!, out _)!.Moves.Count);
    }

    // A pass-and-play match resumed after a move showed the next player's hand at once, to whoever opened the game.
    [Fact]
    public void A_resumed_pass_and_play_match_covers_the_hand_of_the_player_on_turn_until_he_takes_over()
    {
        var slot = new MemoryTextSlot { Text = MatchRecordText.Write(PassAndPlayAfterOneMove()) };
        var next = new MatchHost(cpu: false, matchInProgress: slot, scene: MainMenuScene.Name);
        next.Host.RunFrames(2);
        next.Host.Click(next.Find("Resume"));
        next.Host.AdvanceBy(1.5);

        Assert.Equal(PlayerTurn.PlayerTwo, next.State.turn);
        Assert.True(next.Find("PassAndPlayCover").ActiveSelf, "the cover hides ORANGE's hand");
        Assert.Contains("Pass the device to ORANGE", next.TextsShown);
        // The cover must also block the pointer: the first card of the hand cannot be reached
        // beneath it.
        Assert.False(Reach.IsUncovered(next.Slot(0)));

        next.Host.Click(next.Find("TakeOver"));
        next.Host.AdvanceBy(1.5);
        Assert.False(next.Find("PassAndPlayCover").ActiveSelf);
        Assert.Equal(PlayerTurn.PlayerTwo, next.State.turn);
        var placed = next.CardsOnBoard();
        // Cell 4 is the centre, column 1 and row 1. The single move made so far may have filled
        // it, and then the corner, cell 8, is sure to be free.
        next.Drop(0, next.State.board[1, 1].Count == 0 ? 4 : 8);
        Assert.Equal(placed + 1, next.CardsOnBoard());
    }

    // A resumed board must show its bombs pulsing, as they were before the game closed: they go off next turn.
    [Fact]
    public void A_bomb_on_a_resumed_board_pulses()
    {
        // Pass-and-play, seed 200: blue plays on cell 0, orange's bomb covers it.
        var slot = new MemoryTextSlot { Text = "SL1.P0.200..0020.77460927" };
        var next = new MatchHost(cpu: false, matchInProgress: slot, scene: MainMenuScene.Name);
        next.Host.RunFrames(2);
        next.Host.Click(next.Find("Resume"));
        next.Host.AdvanceBy(1.5);

        // A cell holds a stack of cards and the last one is on top: here the bomb lying over
        // blue's card.
        Assert.Equal(TYPE.BOMB, next.State.board[0, 0][^1].type);
        var tick = next.View.board[0].GetComponent<DropCard>()!.bombTickAnim!;
        var before = tick.image!.Alpha;
        // Stops midway through a half pulse, where the picture's alpha has moved off its starting
        // value; after a whole pulse it could be back there.
        next.Host.AdvanceBy(BombTickAnimation.HalfPulseSeconds / 2);
        Assert.True(tick.IsPulsing, "the bomb's pulse runs");
        Assert.NotEqual(before, tick.image.Alpha);
    }

    // Leaving through the pause panel kept the match, so a player who had walked away was asked to resume it.
    [Fact]
    public void A_match_left_through_the_pause_panel_is_not_offered_again()
    {
        var slot = new MemoryTextSlot();
        var m = new MatchHost(cpu: true, difficulty: 0, duelPicks: [0, 1], matchInProgress: slot);
        m.FinishDuel();
        PlayBlueMoves(m, 1);
        // Makes sure that a match was stored at all, so that the null after leaving means it was
        // removed.
        Assert.NotNull(slot.Text);

        m.Host.Engine.Scenes.FindObjectOfType<PausePanel>()!.Leave();
        m.Host.AdvanceBy(1.5);

        Assert.Null(slot.Text);
    }

    [Theory]
    [InlineData(0, "¿Reanudar tu partida de pasar y jugar?")]
    [InlineData(-1, "Resume your pass-and-play match?")]
    public void Declining_discards_the_match_and_counts_it_as_none(int language, string question)
    {
        var slot = new MemoryTextSlot { Text = MatchRecordText.Write(PassAndPlayAfterOneMove()) };

        var store = new MemoryKeyValueStore();
        // Only the sign of the argument matters: a negative one leaves the language unset and the
        // question in English, any other stores 1, which gives Spanish.
        if (language >= 0)
        {
            store.SetInt(CardSkins.LanguageKey, 1);
        }

        var next = new MatchHost(cpu: false, store: store, matchInProgress: slot, scene: MainMenuScene.Name);
        next.Host.RunFrames(2);
        Assert.Contains(question, next.TextsShown);
        next.Host.Click(next.Find("Discard"));
        next.Host.AdvanceBy(1.0);

        Assert.Null(slot.Text);
        Assert.False(next.Find("ResumePrompt").ActiveSelf);
        Assert.Equal(MainMenuScene.Name, next.Host.Engine.Scenes.ActiveSceneName);
        // Neither a match played nor a win may be counted for a match that was declined.
        Assert.DoesNotContain(new[] { "TotalEasyMatches", "TotalMediumMatches", "TotalHardMatches", "EasyWins", "MediumWins", "HardWins" }, store.HasKey);
    }

    [Fact]
    public void The_prompt_owns_the_keys_over_the_menu_and_gives_them_to_the_menu_once_answered()
    {
        var slot = new MemoryTextSlot { Text = MatchRecordText.Write(PassAndPlayAfterOneMove()) };
        var next = new MatchHost(cpu: false, matchInProgress: slot, scene: MainMenuScene.Name);
        next.Host.RunFrames(2);
        var keys = MatchKeysTests.Navigator(next);
        next.Host.PressKey(Key.Tab);
        Assert.Equal("Resume", MatchKeysTests.Focused(next));
        // While the prompt is open its two buttons are the only controls within reach; the menu
        // behind it is left out.
        Assert.Equal(["Resume", "Discard"], keys.Reachable.Select(s => s.Owner.Name));
        next.Host.PressKey(Key.Down);
        // The second press shows that the focus stops at the last button: wrapping round would
        // bring it back to Resume.
        next.Host.PressKey(Key.Down);
        Assert.Equal("Discard", MatchKeysTests.Focused(next));

        next.Host.PressKey(Key.Space);
        Assert.Null(slot.Text);
        Assert.False(next.Find("ResumePrompt").ActiveSelf);
        // The menu takes the focus in the frame after the answer, not at the key press itself.
        next.Host.RunFrames(1);
        Assert.Equal("PlayCpu", MatchKeysTests.Focused(next));
    }

    /// <summary>
    /// Builds a record holding BLUE's first accepted move after the deal, which leaves ORANGE on
    /// turn. No screen is needed, since MatchReplay deals the hands from the record.
    /// </summary>
    private static MatchRecord PassAndPlayAfterOneMove()
    {
        var record = new MatchRecord(MatchMode.PassAndPlay, 0, 500);
        var dealt = MatchReplay.Play(record, new GameServices(new MemoryKeyValueStore(), new SystemRandomSource(1), new StopwatchFactory(), new RecordingLog()))!;
        var move = dealt.FirstAcceptedPlacement()!;
        record.Moves.Add(new RecordedMove(move.handIndex, move.posX + (3 * move.posY)));
        return record;
    }

    [Theory]
    [InlineData("SL1.C2.456..0415.00000000")]
    [InlineData("not a match")]
    public void An_unusable_kept_match_is_set_aside_and_the_menu_opens_as_usual(string text)
    {
        var slot = new MemoryTextSlot { Text = text };
        var next = new MatchHost(cpu: false, matchInProgress: slot, scene: MainMenuScene.Name);
        next.Host.RunFrames(2);
        Assert.Null(slot.Text);
        // The text is moved aside and not lost, and the emptied slot keeps the next start from
        // trying it again.
        Assert.Equal(text, slot.SetAsideText);
        // Find throws when there is no such object, so the prompt was not even built, as opposed
        // to built and hidden.
        Assert.Throws<InvalidOperationException>(() => next.Find("ResumePrompt"));
    }

    // Drops the person's first accepted placement, then runs the screen until it is the person's turn again.
    private static void PlayBlueMoves(MatchHost m, int count)
    {
        for (var played = 0; played < count;)
        {
            var frames = 0;
            // The person can play once it is his turn and all three cards of his hand are usable,
            // which may come some frames after the turn changes. The wait ends after 1,800 frames
            // at the latest, so a stuck screen cannot hang the test.
            while (!(m.State.turn == PlayerTurn.PlayerOne && Enumerable.Range(0, 3).All(m.SlotUsable)) && frames++ < 60 * 30)
            {
                m.Host.RunFrames(1);
            }

            var move = m.Match.FirstAcceptedPlacement()!;
            m.Drop(move.handIndex, move.posX + (3 * move.posY));
            played++;
            frames = 0;
            // Waits again after the drop, so that the computer's answer is on the board and in the
            // record before the next move or the return to the caller.
            while (!(m.State.turn == PlayerTurn.PlayerOne && Enumerable.Range(0, 3).All(m.SlotUsable)) && frames++ < 60 * 30)
            {
                m.Host.RunFrames(1);
            }
        }
    }
}
