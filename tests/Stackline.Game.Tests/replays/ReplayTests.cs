/*
 * Covers a finished match from the moment the shelf keeps it to its playback in the viewer,
 * including copy and paste between devices, paging, refused texts, key control and online matches.
 * Real matches come from PlayToTheEnd, which lets the game play itself, and short ones from
 * FirstMoves, which builds a record from the rules alone. The viewer is checked against positions
 * rebuilt from the record by MatchReplay, compared by fingerprint. Each test builds its own host,
 * so shelf and clipboard contents pass between hosts only where a test hands them over.
 */
using Models;
using Stackline.Engine;
using Stackline.Game.Menus;
using Stackline.Game.Replays;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Game.Tests.Replays;

public class ReplayTests
{
    /// <summary>
    /// The part after the colon names the menu panel to open, so the scene starts on the replay
    /// list.
    /// </summary>
    private const string ListScene = MainMenuScene.Name + ":Replays";

    // Each mode and level; seeds whose matches take in bombs and undos (counted over the table below).
    public static TheoryData<bool, int, int> Matches => new()
    {
        { true, 0, 123 },
        { true, 1, 400 },
        { true, 2, 777 },
        { false, 0, 500 },
        { false, 0, 612 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_finished_match_is_kept_exported_imported_and_stepped_through_to_its_recorded_end(bool cpu, int level, int seed)
    {
        // Played to the end on one device: the shelf keeps it with its final position.
        var played = PlayToTheEnd(cpu, level, seed);
        var kept = Assert.Single(Shelf(played.Host).Entries);
        Assert.Equal(MatchFingerprint.Of(played.State), kept.Fingerprint);
        Assert.Equal(played.State.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE, kept.Winner);
        Assert.Equal(played.View.victoryCondition, kept.Condition);
        Assert.Equal(cpu ? MatchMode.Computer : MatchMode.PassAndPlay, kept.Mode);
        // Read before the list scene is opened, and compared at the end with the board that the
        // other device reaches by playback.
        var finalHash = played.State.GetSHA256Hash();

        // Opened from the list and copied to the clipboard.
        played.Host.Open(ListScene);
        played.Host.RunFrames(2);
        played.Host.Click(played.Find("Replay0"));
        played.Host.AdvanceBy(1.0);
        Assert.NotNull(played.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>());
        played.Host.Click(played.Find("ReplayCopy"));
        Assert.Equal(kept.Text, played.Host.Input.Clipboard);

        // Pasted on another device: kept there and opened in the viewer.
        var slot = new MemoryTextSlot();
        // This host has a shelf of its own, so what it holds later can only have come through the
        // pasted text. The slot is handed in so that the end of the test can check that watching a
        // replay stored no match in progress.
        var other = new MatchHost(cpu: false, scene: ListScene, matchInProgress: slot);
        other.Host.Input.Clipboard = played.Host.Input.Clipboard;
        other.Host.Click(other.Find("Paste"));
        other.Host.AdvanceBy(1.0);
        // The time of play is blanked on both sides because an import is dated when it is pasted;
        // the other fields must survive the trip through the text.
        Assert.Equal(kept with { PlayedUtc = default }, Assert.Single(Shelf(other.Host).Entries) with { PlayedUtc = default });
        var viewer = other.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!;
        Assert.Equal(0, viewer.Shown);

        // One fingerprint for each position, the opening one included, so there is one more than
        // there are moves: 10 moves give 11 entries, and n is 10.
        var steps = Replayed(kept);
        var n = steps.Count - 1;
        Assert.Contains($"Move 0 of {n}", other.TextsShown);
        // On entering each pass the viewer stands at move k - 1, and the detour back and forward
        // below restores move k before the pass ends.
        for (var k = 1; k <= n; k++)
        {
            Forward(other);
            Assert.Equal(steps[k], MatchFingerprint.Of(other.State));
            // True in one pass only, just past the middle: with n = 10 it is k = 6, so the viewer
            // goes back to 5 and forward to 6 again.
            if (k == (n / 2) + 1)
            {
                // Back rebuilds the move before at once; forward again plays the same move to the same board.
                var board = Board(other);
                other.Host.Click(other.Find("ReplayBack"));
                other.Host.RunFrames(2);
                Assert.Equal(steps[k - 1], MatchFingerprint.Of(other.State));
                Assert.Contains($"Move {k - 1} of {n}", other.TextsShown);
                Forward(other);
                Assert.Equal(steps[k], MatchFingerprint.Of(other.State));
                Assert.Equal(board, Board(other));
            }
        }

        Assert.Contains($"Move {n} of {n}", other.TextsShown);
        Assert.Equal(kept.Fingerprint, MatchFingerprint.Of(other.State));
        Assert.Equal(finalHash, other.State.GetSHA256Hash());
        Assert.DoesNotContain(other.Log.Lines, l => l.Message.Contains("does not reach the final position", StringComparison.Ordinal));

        // Played back, not played: no end screen, no figures, nothing kept as a match in progress or finished again.
        other.Host.AdvanceBy(View.VictoryPresentationSeconds + 1.0);
        Assert.False(other.View.winnerPanel!.ActiveSelf);
        Assert.DoesNotContain(new[] { "TotalEasyMatches", "TotalMediumMatches", "TotalHardMatches", "OnlineMatches" }, other.Store.HasKey);
        Assert.Null(slot.Text);
        Assert.Single(Shelf(other.Host).Entries);

        // Leave goes back to the list.
        other.Host.Click(other.Find("ReplayLeave"));
        other.Host.AdvanceBy(1.0);
        Assert.True(other.Find("ReplaysPanel").ActiveSelf);

        // Pasting it again added a row per paste, each dated then: the kept entry opens instead.
        var first = Assert.Single(Shelf(other.Host).Entries);
        other.Host.Click(other.Find("Paste"));
        other.Host.AdvanceBy(1.0);
        // Same instance, not merely equal: the second paste must neither add an entry nor replace
        // the kept one, and the viewer must open that very entry.
        Assert.Same(first, Assert.Single(Shelf(other.Host).Entries));
        Assert.Same(first, other.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!.match);
    }

    /// <summary>
    /// Guards the table itself. The playback test covers bombs and undos only if some of these
    /// matches contain them, so a change to the rules or the computer's play that removes them
    /// fails here and calls for other seeds.
    /// </summary>
    [Fact]
    public void The_table_of_matches_sets_off_bombs_and_undos()
    {
        var texts = Matches.Select(row => PlayToTheEnd((bool)row[0], (int)row[1], (int)row[2])).Select(m => Shelf(m.Host).Entries[0].Text).ToList();
        // Each kept text is read back and replayed on a counting screen, so the counts come from
        // the record and not from the match as first played.
        var screens = texts.Select(t => Count(MatchRecordText.TryRead(t, out _)!)).ToList();
        Assert.Contains(screens, s => s.Bombs > 0);
        Assert.Contains(screens, s => s.Undos > 0);
    }

    /// <summary>
    /// Damaged texts and those of another version are told apart by the message, and each is tried
    /// in both languages. A clipboard holding only spaces counts as holding no replay.
    /// </summary>
    [Theory]
    [InlineData("SL1.C2.456..0415.00000000", false, "This replay text is damaged: it cannot be opened.")]
    [InlineData("SL9.C2.456..0415.1a2b3c4d", false, "This replay is from another version of the game.")]
    [InlineData("SL1.C2.456..0415.00000000", true, "Este texto de repetición está dañado: no se puede abrir.")]
    [InlineData("SL9.C2.456..0415.1a2b3c4d", true, "Esta repetición es de otra versión del juego.")]
    [InlineData("   ", false, "The clipboard holds no replay text.")]
    public void A_text_that_is_damaged_or_of_another_version_is_refused_with_the_reason(string text, bool spanish, string message)
    {
        // The language is stored before the host is built, so the menu finds it there when it
        // starts.
        var store = new MemoryKeyValueStore();
        if (spanish)
        {
            store.SetInt(CardSkins.LanguageKey, 1);
        }

        var m = new MatchHost(cpu: false, store: store, scene: ListScene);
        m.Host.Input.Clipboard = text;
        m.Host.Click(m.Find("Paste"));
        m.Host.AdvanceBy(1.0);

        Assert.Contains(message, m.TextsShown);
        Assert.Contains(m.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Replay import refused", StringComparison.Ordinal));
        // A refused text leaves the player on the list: no viewer opens and, as checked next,
        // nothing reaches the shelf.
        Assert.Equal(MainMenuScene.Name + ":Replays", m.Host.Engine.Scenes.ActiveSceneName);
        Assert.Empty(Shelf(m.Host).Entries);
    }

    /// <summary>
    /// Eight matches a day apart fill one page and leave two for the next. Newest first, page one
    /// shows days 7 down to 2 and page two shows days 1 and 0, which is why its first row is dated
    /// start plus one day.
    /// </summary>
    [Fact]
    public void A_long_list_pages_newest_first()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        var shelf = Shelf(m.Host);
        var record = new MatchRecord(MatchMode.PassAndPlay, 0, 500);
        var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < 8; i++)
        {
            // The entries share one record text and differ only in their time, and the shelf still
            // keeps all eight.
            shelf.Keep(new KeptMatch(start.AddDays(i), MatchMode.PassAndPlay, 0, COLOR.BLUE, VictoryCondition.Board, string.Empty, MatchRecordText.Write(record)));
        }

        m.Host.Open(ListScene);
        m.Host.RunFrames(2);
        var list = m.Host.Engine.Scenes.FindObjectOfType<ReplayList>()!;
        Assert.Equal(2, list.Pages);
        // The list shows local time while matches are kept in UTC, so the expected text is
        // converted too and the test holds in any time zone.
        Assert.StartsWith($"Pass and play   {start.AddDays(7).ToLocalTime():yyyy-MM-dd HH:mm}", m.Find("Replay0").GetComponentInChildren<Text>()!.Value, StringComparison.Ordinal);
        Assert.Contains("Page 1 of 2", m.TextsShown);
        m.Host.Click(m.Find("Next"));
        m.Host.RunFrames(2);
        // Rows without an entry stay in the scene but are switched off, so the active ones are
        // counted.
        Assert.Equal(2, Enumerable.Range(0, ReplaysPanel.Rows).Count(i => m.Find($"Replay{i}").ActiveSelf));
        Assert.StartsWith($"Pass and play   {start.AddDays(1).ToLocalTime():yyyy-MM-dd HH:mm}", m.Find("Replay0").GetComponentInChildren<Text>()!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_statistics_panel_opens_the_list_and_the_list_goes_back_to_it()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name + ":Stats");
        m.Host.Click(m.Find("Replays"));
        m.Host.AdvanceBy(1.0);
        Assert.True(m.Find("ReplaysPanel").ActiveSelf);
        Assert.Contains("No finished matches yet.", string.Join('\n', m.TextsShown), StringComparison.Ordinal);
        // Looked up inside the list's own panel, so that a Back button belonging to another panel
        // cannot be pressed instead.
        m.Host.Click(m.Find("ReplaysPanel").FindChild("Back")!);
        m.Host.AdvanceBy(1.0);
        Assert.True(m.Find("StatsPanel").ActiveSelf);
        Assert.False(m.Find("ReplaysPanel").ActiveSelf);
    }

    [Fact]
    public void The_viewer_is_driven_by_keys_alone_and_Escape_leaves_it_for_the_list()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        // Three moves with no winner and no condition: the viewer also has to open a match whose
        // end is unknown.
        var record = FirstMoves(MatchMode.PassAndPlay, 3);

        Shelf(m.Host).Keep(new KeptMatch(DateTime.UtcNow, MatchMode.PassAndPlay, 0, null, VictoryCondition.None, string.Empty, MatchRecordText.Write(record)));
        m.Host.Open(ListScene);
        m.Host.RunFrames(2);
        m.Host.PressKey(Key.Tab);
        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(1.0);
        var viewer = m.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!;

        var keys = m.Host.Engine.Scenes.FindObjectOfType<FocusNavigator>()!;
        // At most eight Tabs. If the button is not reached, the check on Shown after the key press
        // fails.
        for (var tabs = 0; tabs < 8 && keys.Focused?.Owner.Name != "ReplayForward"; tabs++)
        {
            m.Host.PressKey(Key.Tab);
        }

        m.Host.PressKey(Key.Enter);
        m.Host.AdvanceBy(ReplayViewer.StepSeconds + 0.2);
        Assert.Equal(1, viewer.Shown);
        // The expected position is rebuilt from the record with a limit of one move, independently
        // of the viewer.
        Assert.Equal(MatchFingerprint.Of(MatchReplay.Play(record, Services(), 1)!.gameState), MatchFingerprint.Of(m.State));

        m.Host.PressKey(Key.Escape);
        m.Host.AdvanceBy(1.0);
        Assert.Equal(MainMenuScene.Name, m.Host.Engine.Scenes.ActiveSceneName);
        Assert.True(m.Find("ReplaysPanel").ActiveSelf);
        Assert.Single(Shelf(m.Host).Entries);
    }

    // Stepping every 0.6 s, the turn banner lagged the move caption by about 3 s: both change in the step's frame.
    [Fact]
    public void Each_step_changes_the_move_caption_and_the_turn_banner_in_the_same_frame()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        var record = FirstMoves(MatchMode.PassAndPlay, 6);
        Shelf(m.Host).Keep(new KeptMatch(DateTime.UtcNow, MatchMode.PassAndPlay, 0, null, VictoryCondition.None, string.Empty, MatchRecordText.Write(record)));
        m.Host.Open(ListScene);
        m.Host.RunFrames(2);
        m.Host.Click(m.Find("Replay0"));
        m.Host.AdvanceBy(1.0);
        var viewer = m.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!;
        var banner = m.Find("TurnBanner").GetComponent<TurnBanner>()!;
        // Read while the viewer stands at move 0, so this is the colour that moves first.
        var first = m.State.GetCurrentPlayer().playerColor;
        for (var k = 1; k <= 6; k++)
        {
            m.Host.Click(m.Find("ReplayForward"));
            Assert.Equal(k, viewer.Shown);
            // After an odd number of moves the other player is on turn. With BLUE first, k = 1
            // compares true with true, giving the orange banner, and k = 2 gives the blue one;
            // with ORANGE first the two are swapped.
            var next = (k % 2 == 1) != (first == COLOR.BLUE) ? "^ingame_banner_blue_turn" : "^ingame_banner_orange_turn";
            Assert.Equal(next, banner.ShownKey);
            // Run only after both checks, so a banner that catches up later cannot pass.
            m.Host.AdvanceBy(0.6);
        }
    }

    // A match lost on the online move timer replayed to its last move and stopped there with nothing said of its end.
    [Fact]
    public void A_replay_whose_record_ends_before_its_winner_says_at_its_last_move_how_the_match_ended()
    {
        var m = new MatchHost(cpu: false, scene: MainMenuScene.Name);
        var record = FirstMoves(MatchMode.Online, 2);

        // The two recorded moves do not decide the match. That ORANGE won, and how, is known only
        // from the winner and condition kept beside the text.
        Shelf(m.Host).Keep(new KeptMatch(DateTime.UtcNow, MatchMode.Online, 0, COLOR.ORANGE, VictoryCondition.NoActions, string.Empty, MatchRecordText.Write(record)));
        m.Host.Open(ListScene);
        m.Host.RunFrames(2);
        m.Host.Click(m.Find("Replay0"));
        m.Host.AdvanceBy(1.0);
        var viewer = m.Host.Engine.Scenes.FindObjectOfType<ReplayViewer>()!;
        Forward(m);
        // One move before the end the line must still be empty, so that the result is not given
        // away early.
        Assert.Equal(string.Empty, viewer.effectLine!.Value);
        Forward(m);

        Assert.Equal(2, viewer.Shown);
        Assert.Equal("ORANGE won, no move left", viewer.effectLine.Value);
    }

    [Fact]
    public void An_online_match_is_kept_on_both_devices_as_one_record_that_replays_to_its_end()
    {
        var backend = new Online.MemoryBackend();
        var a = new Online.OnlineDevice("a", backend.Device("a"));
        var b = new Online.OnlineDevice("b", backend.Device("b"));
        foreach (var device in new[] { a, b })
        {
            // Each device gets its own shelf before the match starts, so the two entries compared
            // below were kept separately.
            device.Host.Engine.Services.Set(new ReplayShelf(new MemoryTextSlot(), device.Host.Log));
        }

        Online.OnlineMatchFlow.MeetInRoom(a, b);
        Online.OnlineMatchFlow.Duel(a, b, 0, 1);
        Online.OnlineMatchFlow.PlayMoves(a, b);
        Assert.True(Online.OnlineDevices.RunUntil((a, b), () => a.State.winner && b.State.winner));

        var onA = Assert.Single(Shelf(a.Host).Entries);
        var onB = Assert.Single(Shelf(b.Host).Entries);
        Assert.Equal(MatchMode.Online, onA.Mode);
        // The time of play is left out of the comparison, since each device dates its own entry.
        Assert.Equal((onA.Text, onA.Fingerprint, onA.Winner, onA.Condition), (onB.Text, onB.Fingerprint, onB.Winner, onB.Condition));
        // Importing the text rebuilds the final position from the moves alone, so an equal
        // fingerprint shows that the online record is complete.
        Assert.Equal(onA.Fingerprint, KeptMatch.Import(onA.Text, Services(), DateTime.UtcNow, out _)!.Fingerprint);
    }

    /// <summary>
    /// Runs a match that plays itself until the winner panel shows, for 36,000 frames at most. The
    /// assertion after the loop turns a match that never ends into a clear failure. On return the
    /// match is over and its host still open, so callers can read its state and its shelf.
    /// </summary>
    private static MatchHost PlayToTheEnd(bool cpu, int level, int seed)
    {
        var m = new MatchHost(cpu, level, duelPicks: [0, 1], seed: seed, autoPlay: true);
        for (var i = 0; i < 60 * 60 * 10 && !m.View.winnerPanel!.ActiveSelf; i++)
        {
            m.Host.RunFrames(1);
        }

        Assert.True(m.State.winner, "the match ends");
        return m;
    }

    // The record of a match cut after its first few moves (each the first placement the rules take), seed 500.
    private static MatchRecord FirstMoves(MatchMode mode, int moves)
    {
        var record = new MatchRecord(mode, 0, 500);
        // Step advances this one walk move by move, so each placement is sought in the position
        // the earlier moves led to. The record ends up shorter than asked if no placement is
        // accepted any more.
        var walk = MatchReplay.Play(record, Services())!;
        for (var i = 0; i < moves && walk.FirstAcceptedPlacement() is { } move; i++)
        {
            // Cells are numbered row by row, column plus three times row: column 1, row 2 is cell
            // 7.
            record.Moves.Add(new RecordedMove(move.handIndex, move.posX + (3 * move.posY)));
            MatchReplay.Step(walk, record.Moves[^1]);
        }

        return record;
    }

    /// <summary>
    /// Waits a little longer than one step takes, so that the move has finished before the caller
    /// looks at the board or clicks again.
    /// </summary>
    private static void Forward(MatchHost m)
    {
        m.Host.Click(m.Find("ReplayForward"));
        m.Host.AdvanceBy(ReplayViewer.StepSeconds + 0.2);
    }

    // What the cells show: the picture on each.
    private static List<string?> Board(MatchHost m) => m.View.board.Select(c => c.GetComponent<Image>()!.Sprite?.ToString()).ToList();

    // The fingerprint after each number of moves, rebuilt from the record alone.
    private static List<string> Replayed(KeptMatch kept)
    {
        var record = MatchRecordText.TryRead(kept.Text, out _)!;
        // The range starts at zero moves and includes the full count, so index k is the position
        // after k moves. Every entry is replayed from the start and owes nothing to the one
        // before.
        return Enumerable.Range(0, record.Moves.Count + 1).Select(k => MatchFingerprint.Of(MatchReplay.Play(record, Services(), k)!.gameState)).ToList();
    }

    private static (int Bombs, int Undos) Count(MatchRecord record)
    {
        var screen = new CountingScreen();
        MatchReplay.Play(record, screen, Services());
        return (screen.Bombs, screen.Undos);
    }

    private static ReplayShelf Shelf(HeadlessHost host) => host.Engine.Services.Find<ReplayShelf>()!;

    /// <summary>
    /// New services on every call, with an empty store and the same random seed, so no replay is
    /// affected by an earlier one.
    /// </summary>
    private static GameServices Services() => new(new MemoryKeyValueStore(), new SystemRandomSource(1), new StopwatchFactory(), new RecordingLog());

    /// <summary>
    /// Counts the undo and bomb animations that a replay asks for; the remaining screen calls are
    /// left to the base class.
    /// </summary>
    private sealed class CountingScreen : HeadlessMatchScreen
    {
        public int Undos { get; private set; }

        public int Bombs { get; private set; }

        public override void triggerUndoAnim(List<Card> cell) => Undos++;

        public override void TriggerBombAnim(int boardIndex) => Bombs++;
    }
}
