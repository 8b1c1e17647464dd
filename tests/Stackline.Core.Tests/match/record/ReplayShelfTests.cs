/*
 * Checks that a replay shelf survives restarts, damaged text and a slot that cannot be read, and
 * that an imported record regains its outcome by replay. Most tests write through one shelf and
 * then build a second one over the same directory, so what the second shows can only have come
 * from disk. Finished supplies played-out matches, and Line turns one into the exact text the
 * shelf stores, which lets a test assemble a damaged file by hand.
 */
using Models;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Match.Record;

public sealed class ReplayShelfTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own directory and no test reads
    /// another's replays.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stackline-replays-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The dates run 5, 6, then 1 November, so this order is not sorted by date. The damaged-file
    /// test relies on that: entries must come back in file order.
    /// </summary>
    private static readonly KeptMatch[] Kinds =
    [
        Finished(MatchMode.Computer, 2, 5),
        Finished(MatchMode.PassAndPlay, 0, 6),
        Finished(MatchMode.Computer, 0, 1),
    ];

    public void Dispose()
    {
        // Tests that use only in-memory slots never create the directory, and deleting a missing
        // one throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void The_shelf_keeps_the_last_fifty_newest_first_across_restarts()
    {
        var log = new ListLog();
        var shelf = new ReplayShelf(Slot(log), log);
        var start = new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < ReplayShelf.Capacity + 3; i++)
        {
            // A distinct minute per match makes each entry's place on the shelf identifiable,
            // although the three kinds repeat.
            shelf.Keep(Kinds[i % Kinds.Length] with { PlayedUtc = start.AddMinutes(i) });
        }

        var reread = new ReplayShelf(Slot(log), log).Entries;
        Assert.Equal(ReplayShelf.Capacity, reread.Count);
        Assert.Equal(start.AddMinutes(ReplayShelf.Capacity + 2), reread[0].PlayedUtc);
        // Minutes 0 to Capacity + 2 were kept, so the three oldest (0, 1 and 2) fell off and
        // minute 3 is last.
        Assert.Equal(start.AddMinutes(3), reread[^1].PlayedUtc);
        Assert.Equal(shelf.Entries, reread);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_is_copied_aside_and_its_readable_entries_are_kept()
    {
        var good = Kinds.Select(Line).ToList();
        // Still shaped like an entry, but its level no longer agrees with the rest of the line, so
        // it must be dropped like the cut and the nonsense lines. Those make the three errors
        // counted below.
        var altered = Line(Kinds[0]).Replace("\tComputer\t2\t", "\tComputer\t1\t", StringComparison.Ordinal);
        var cut = Line(Kinds[1])[..^5];
        var original = string.Join('\n', good[0], "not a replay at all", good[1], altered, cut, good[2]) + "\n";
        // No shelf has written yet, so the directory must exist before the file is placed in it.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, ReplayShelf.FileName), original);

        var log = new ListLog();
        var shelf = new ReplayShelf(Slot(log), log);
        Assert.Equal(Kinds, shelf.Entries);
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("Error: Replays: dropped the unreadable entry", StringComparison.Ordinal)));
        Assert.Contains(log.Lines, l => l.Contains("kept 3 entries; kept the original as", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(_dir, ReplayShelf.FileName + ".corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));

        // The next match is kept beside the readable ones; the copy aside stays as it was.
        shelf.Keep(Kinds[2] with { PlayedUtc = Kinds[2].PlayedUtc.AddDays(1) });
        Assert.Equal(4, new ReplayShelf(Slot(log), log).Entries.Count);
        Assert.Equal(original, File.ReadAllText(aside));
    }

    // A replays file that could not be read at start was replaced by the one new match, losing every other.
    [Fact]
    public void A_file_that_cannot_be_read_now_is_never_written_over()
    {
        var slot = new UnreadableSlot();
        var log = new ListLog();
        var shelf = new ReplayShelf(slot, log);
        shelf.Keep(Kinds[0]);
        Assert.Equal(0, slot.Writes);
        Assert.Equal([Kinds[0]], shelf.Entries);
    }

    [Fact]
    public void An_imported_text_gets_its_winner_and_condition_from_replaying_it()
    {
        var match = new RecordedMatch(MatchMode.Computer, 1, 3);
        var text = MatchRecordText.Write(match.Record);
        var imported = KeptMatch.Import(text, Services(), DateTime.UtcNow, out var error);
        Assert.Equal(MatchRecordError.None, error);
        // The expected winner comes from the match as played, with PlayerOne mapped to BLUE and
        // anything else to ORANGE.
        Assert.Equal(match.Controller.gameState.winnerPlayer == PlayerTurn.PlayerOne ? COLOR.BLUE : COLOR.ORANGE, imported!.Winner);
        Assert.Equal(match.Screen.victoryCondition, imported.Condition);
        Assert.Equal(match.Fingerprints[^1], imported.Fingerprint);
    }

    private FileTextSlot Slot(ILog log) => new(_dir, ReplayShelf.FileName, log);

    // A match against the Expert was kept, then dropped as unreadable at the next start: its level was out of range.
    [Fact]
    public void A_match_against_the_expert_is_kept_across_restarts()
    {
        var log = new ListLog();
        var slot = Slot(log);
        new ReplayShelf(slot, log).Keep(Finished(MatchMode.Computer, CPULogic.ExpertLevel, 7));
        var reread = Assert.Single(new ReplayShelf(Slot(log), log).Entries);
        Assert.Equal(CPULogic.ExpertLevel, reread.Level);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The seed is also the day in November, so it must stay within 1 to 30 or the DateTime
    /// constructor throws.
    /// </summary>
    private static KeptMatch Finished(MatchMode mode, int level, int seed)
    {
        var m = new RecordedMatch(mode, level, seed);
        return KeptMatch.Of(m.Record, m.Controller.gameState, m.Screen.victoryCondition, new DateTime(2026, 11, seed, 9, 30, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// A fresh shelf holding one match writes just that entry; the line break is trimmed so callers
    /// can join lines themselves.
    /// </summary>
    private static string Line(KeptMatch m)
    {
        var slot = new MemoryTextSlot();
        new ReplayShelf(slot, new ListLog()).Keep(m);
        return slot.Text!.TrimEnd('\n');
    }

    private static GameServices Services() =>
        new(new MemoryKeyValueStore(), new ForbiddenRandom(), new ManualStopwatchFactory(), new ListLog());

    private sealed class UnreadableSlot : ITextSlot
    {
        public int Writes { get; private set; }

        public string? Read() => null;

        /// <summary>
        /// False reports a failed read, which a null text alone could not tell apart from a file
        /// that does not exist. The shelf must then keep new matches in memory only, leaving Writes
        /// at 0.
        /// </summary>
        public bool TryRead(out string? text)
        {
            text = null;
            return false;
        }

        public void Write(string text) => Writes++;

        public void Delete()
        {
        }

        public void SetAside()
        {
        }

        public string? CopyAside() => null;
    }
}
