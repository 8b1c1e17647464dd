/*
 * Checks that a match can be kept as text and resumed from it: the record is written, read back,
 * replayed and compared by fingerprint with the match that was never interrupted. RecordedMatch
 * supplies whole seeded matches with a fingerprint per placement. The other tests cover texts that
 * must be refused, the marks for hints and the Expert, and records that read well but break the
 * rules of play. Replays run on QuietServices, so a replay that asks for a random number fails.
 */
using Models;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Platform;
using UseCases;

namespace Stackline.Core.Tests.Match.Record;

public class MatchRecordTests
{
    // Each mode and level over a few seeds; the table as a whole sets off bombs and undos (checked below).
    public static TheoryData<MatchMode, int, int> Matches => new()
    {
        { MatchMode.Computer, 0, 1 },
        { MatchMode.Computer, 0, 2 },
        { MatchMode.Computer, 1, 3 },
        { MatchMode.Computer, 1, 4 },
        { MatchMode.Computer, 2, 5 },
        { MatchMode.PassAndPlay, 0, 6 },
        { MatchMode.PassAndPlay, 0, 7 },
        { MatchMode.PassAndPlay, 0, 8 },
    };

    /// <summary>
    /// The resumed match is compared twice: at the break, where Fingerprints[at] is the position
    /// after `at` placements, and at the end, once the remaining moves have been stepped through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_interrupted_anywhere_and_resumed_from_its_text_ends_as_the_uninterrupted_one(MatchMode mode, int level, int seed)
    {
        var match = new RecordedMatch(mode, level, seed);
        var moves = match.Record.Moves.Count;
        var finalHash = match.Controller.gameState.GetSHA256Hash();
        // Distinct drops break points that coincide in a short match: 3 moves would give 0, 1, 1,
        // 1, 2 and so 0, 1, 2.
        foreach (var at in new[] { 0, 1, moves / 3, moves / 2, moves - 1 }.Distinct())
        {
            var text = MatchRecordText.Write(match.Record.Prefix(at));
            var read = MatchRecordText.TryRead(text, out var error);
            Assert.Equal(MatchRecordError.None, error);

            var resumed = MatchReplay.Play(read!, QuietServices())!;
            Assert.Equal(match.Fingerprints[at], MatchFingerprint.Of(resumed.gameState));

            foreach (var move in match.Record.Moves.Skip(at))
            {
                // The computer's moves come from the record too; they are not searched for again.
                Assert.True(MatchReplay.Step(resumed, move));
            }

            Assert.Equal(match.Fingerprints[^1], MatchFingerprint.Of(resumed.gameState));
            Assert.Equal(finalHash, resumed.gameState.GetSHA256Hash());
            Assert.Equal(match.Controller.gameState.winnerPlayer, resumed.gameState.winnerPlayer);
        }
    }

    [Fact]
    public void The_table_of_matches_sets_off_bombs_and_undos()
    {
        // Guards the table itself: if its seeds stopped producing bombs, undos, an ORANGE start or
        // a repeated duel, the resume test would still pass while covering less.
        var matches = Matches.Select(row => new RecordedMatch((MatchMode)row[0], (int)row[1], (int)row[2])).ToList();
        Assert.Contains(matches, m => m.Screen.Bombs > 0);
        Assert.Contains(matches, m => m.Screen.Undos > 0);
        Assert.Contains(matches, m => m.Record.FirstMover == PlayerTurn.PlayerTwo);
        // Bouts are recorded until one decides, so more than one means that an earlier bout left
        // the duel open.
        Assert.Contains(matches, m => m.Record.Bouts.Count > 1);
    }

    [Fact]
    public void A_damaged_or_foreign_text_is_refused_with_its_reason()
    {
        var text = MatchRecordText.Write(new RecordedMatch(MatchMode.Computer, 1, 3).Record);
        // Puts a 2 over a 1 and a 1 over anything else, so the character really changes while the
        // length stays the same.
        var flipped = text[..10] + (text[10] == '1' ? '2' : '1') + text[11..];
        // Surrounding white space is tolerated. Changing only the version prefix must report
        // OtherVersion and not Damaged, so the version has to be judged before the rest of the
        // text.
        var cases = new (string Text, MatchRecordError Error)[]
        {
            (text, MatchRecordError.None),
            ("  " + text + "\n", MatchRecordError.None),
            (flipped, MatchRecordError.Damaged),
            (text[..^3], MatchRecordError.Damaged),
            (text[..(text.Length / 2)], MatchRecordError.Damaged),
            ("SL2" + text[3..], MatchRecordError.OtherVersion),
            ("", MatchRecordError.Damaged),
            ("hello", MatchRecordError.Damaged),
        };
        foreach (var (candidate, expected) in cases)
        {
            // The returned record is ignored; only the reason is under test.
            MatchRecordText.TryRead(candidate, out var error);
            Assert.Equal(expected, error);
        }
    }

    // The hint mark and the Expert's level were added to the text later: texts kept before must read as they did.
    [Fact]
    public void A_hinted_or_expert_match_keeps_its_marks_and_older_texts_still_read()
    {
        var record = new RecordedMatch(MatchMode.Computer, 2, 4).Record;
        var plain = MatchRecordText.Write(record);
        Assert.StartsWith("SL1.C2.", plain, StringComparison.Ordinal);
        Assert.False(MatchRecordText.TryRead(plain, out _)!.Hinted);

        // The bouts and moves are borrowed from the level 2 match. That is enough here because the
        // text is only written and read, never replayed.
        var expert = new MatchRecord(MatchMode.Computer, CPULogic.ExpertLevel, record.Seed) { Hinted = true };
        expert.Bouts.AddRange(record.Bouts);
        expert.Moves.AddRange(record.Moves);
        var text = MatchRecordText.Write(expert);
        // The 3 is the Expert's level and the h is the hint mark; an unhinted match has the dot
        // straight after the level, as in C2 above.
        Assert.StartsWith("SL1.C3h.", text, StringComparison.Ordinal);
        var read = MatchRecordText.TryRead(text, out var error)!;
        Assert.Equal((MatchRecordError.None, CPULogic.ExpertLevel, true, record.Moves.Count), (error, read.Level, read.Hinted, read.Moves.Count));
        // A match resumed from part of its record must still count as hinted.
        Assert.True(read.Prefix(3).Hinted);
        Assert.Null(MatchRecordText.TryRead(text.Replace("C3h", "C3x", StringComparison.Ordinal), out _));
    }

    [Fact]
    public void A_well_formed_record_with_a_refused_placement_does_not_replay()
    {
        // An UNDO on the first move is refused (empty board); a record saying so is not a match of this game.
        var record = new MatchRecord(MatchMode.PassAndPlay, 0, 500);
        // Replaying the record with no moves deals the opening hand for this seed, which shows
        // whether it holds an UNDO.
        var opening = MatchReplay.Play(record, QuietServices())!;
        var undo = opening.gameState.GetCurrentPlayer().hand.FindIndex(c => c.type == TYPE.UNDO);
        // FindIndex gives -1 when the hand has no UNDO; hand card 0 on the same centre cell is
        // used then.
        var blocked = undo >= 0 ? new RecordedMove(undo, 4) : new RecordedMove(0, 4);
        record.Moves.Add(new RecordedMove(0, 4));
        record.Moves.Add(new RecordedMove(0, 4));
        record.Moves.Add(blocked);
        // The record passes through its text first, which shows that the reader accepts it and
        // that the refusal comes from the replay.
        Assert.Null(MatchReplay.Play(MatchRecordText.TryRead(MatchRecordText.Write(record), out _)!, QuietServices()));
    }

    /// <summary>
    /// ForbiddenRandom throws when it is asked for a number, so the shuffle has to come from the
    /// record's seed alone.
    /// </summary>
    private static GameServices QuietServices() =>
        new(new MemoryKeyValueStore(), new ForbiddenRandom(), new ManualStopwatchFactory(), new ListLog());
}
