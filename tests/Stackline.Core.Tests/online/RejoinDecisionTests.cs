/*
 * Checks how a device decides whether it may return to an online match it left. OnlineMatchNote is
 * what the device kept; BeforeRoom holds it against the stored code, colour, seed and clock, then
 * WithRoom holds it against the room's move list and, when nothing refuses, hands out a plan to
 * replay. Note and Room build both sides from prefixes of one recorded match, so the expected
 * position after n moves is Played.Fingerprints[n]. Clock values are milliseconds, while the turn
 * limit is seconds.
 */
using Models;
using Stackline.Core.Tests.Match.Record;
using Stackline.Core.Tests.Support;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;

namespace Stackline.Core.Tests.Online;

public class RejoinDecisionTests
{
    private const long At = 1_766_640_000_000;
    private const double Limit = 60;

    // Seed 105, moves random on both sides; its duel decided.
    private static readonly RecordedMatch Played = new(MatchMode.Online, 0, 5);

    [Fact]
    public void A_note_reads_back_and_anything_else_is_refused()
    {
        var note = Note(6);
        var text = note.Write();
        var read = OnlineMatchNote.TryRead(" " + text + "\n")!;
        Assert.Equal((note.Code, note.Colour, note.At, note.PreviousAt), (read.Code, read.Colour, read.At, read.PreviousAt));
        Assert.Equal(MatchRecordText.Write(note.Record), MatchRecordText.Write(read.Record));

        var offline = new MatchRecord(MatchMode.Computer, 1, 105);
        // Most of these spoil one thing in a good note: the leading mark, colour, code, time,
        // length or the record's mode, which must be online.
        foreach (var bad in new[]
        {
            "SLO2" + text[4..],
            text.Replace(" blue ", " green ", StringComparison.Ordinal),
            text.Replace("KCDF", "KCD1", StringComparison.Ordinal),
            text.Replace(" " + At + " ", " -5 ", StringComparison.Ordinal),
            text[..^2],
            (note with { Record = offline }).Write(),
            "",
        })
        {
            Assert.Null(OnlineMatchNote.TryRead(bad));
        }
    }

    /// <summary>
    /// The limit itself is too late: 59,900 ms is 59.9 s and passes, while 60,000 ms equals the 60
    /// s limit and is refused.
    /// </summary>
    [Theory]
    [InlineData("KCDF", "blue", 0, 59_900, RejoinRefusal.None)]
    [InlineData("KCDF", "blue", 0, -5_000, RejoinRefusal.None)] // a clock set back counts as no time gone
    [InlineData("KCDF", "blue", 0, 60_000, RejoinRefusal.TimeRanOut)]
    [InlineData("KCDG", "blue", 0, 1_000, RejoinRefusal.OtherMatch)]
    [InlineData("KCDF", "orange", 0, 1_000, RejoinRefusal.OtherMatch)]
    [InlineData("KCDF", "blue", 1, 1_000, RejoinRefusal.OtherMatch)] // a rematch counted since: another seed
    public void What_was_kept_decides_first(string storedCode, string storedColour, int seedShift, long msSince, RejoinRefusal expected)
    {
        var note = Note(4);
        Assert.Equal(expected, RejoinDecision.BeforeRoom(note, storedCode, storedColour, note.Record.Seed + seedShift, At + msSince, Limit));
    }

    [Fact]
    public void A_match_cut_short_in_its_duel_has_nothing_to_rejoin()
    {
        // Rock against Rock decides nothing and no move follows. Code, colour, seed and time all
        // match, so the undecided duel is the one thing left to refuse on.
        var record = new MatchRecord(MatchMode.Online, 0, 105);
        record.Bouts.Add(new RecordedBout(PlayerChoice.Rock, PlayerChoice.Rock));
        var note = new OnlineMatchNote("KCDF", "blue", At, At, record);
        Assert.Equal(RejoinRefusal.NotBegun, RejoinDecision.BeforeRoom(note, "KCDF", "blue", 105, At, Limit));
    }

    [Fact]
    public void The_room_as_it_is_decides_next()
    {
        // Moves of both sides are encoded as blue; this works because decoding ignores the colour
        // letter.
        var moves = Played.Record.Moves.Select(m => MoveString.Encode(COLOR.BLUE, m.HandIndex, m.Cell)).ToArray();
        // The note used below holds six moves. A room may be ahead of it, or one move behind when
        // the last write was lost, but two behind no longer fits. The reordered case also has six
        // entries and differs from the note just in the sixth.
        var cases = new (string Name, RoomView? Room, RejoinRefusal Expected, int Replayed)[]
        {
            ("same moves", Room(moves[..6]), RejoinRefusal.None, 6),
            ("the opponent moved since", Room(moves[..8]), RejoinRefusal.None, 8),
            ("own last move never arrived", Room(moves[..5]), RejoinRefusal.None, 5),
            ("two moves missing", Room(moves[..4]), RejoinRefusal.DoesNotReplay, 0),
            ("room gone", null, RejoinRefusal.RoomGone, 0),
            ("deleted room's empty fields", new RoomView(new Fields()), RejoinRefusal.RoomGone, 0),
            ("another player's room", Room(moves[..6], players: ["uid-x", "uid-b"]), RejoinRefusal.NotInRoom, 0),
            ("a rematch answer", Room(moves[..6], rematch: true), RejoinRefusal.Over, 0),
            ("won in the room", Room(moves), RejoinRefusal.Over, 0),
            ("another order of moves", Room([.. moves[..5], moves[6]]), RejoinRefusal.DoesNotReplay, 0),
            ("not a move", Room([.. moves[..6], "B9_9"]), RejoinRefusal.DoesNotReplay, 0),
        };

        var note = Note(6);
        foreach (var (name, room, expected, replayed) in cases)
        {
            var refusal = RejoinDecision.WithRoom(note, room, "uid-a", QuietServices(), out var plan);
            Assert.True(expected == refusal, $"{name}: {refusal}");
            Assert.Equal(expected == RejoinRefusal.None, plan != null);
            if (plan != null)
            {
                Assert.Equal(replayed, plan.Actions.Count);
                Assert.Equal(Played.Fingerprints[replayed], MatchFingerprint.Of(MatchReplay.Play(plan.Record, QuietServices())!.gameState));
                // With 5 of the 6 moves in the room, the last turn never ended there, so its clock
                // runs from PreviousAt; with 6 or 8 it runs from At.
                Assert.Equal(replayed < 6 ? note.PreviousAt : note.At, plan.TurnStartedAt);
            }
        }
    }

    /// <summary>
    /// Time left is capped at the full limit but not at zero: 60 - 75 = -15, so a caller must
    /// expect a negative number.
    /// </summary>
    [Theory]
    [InlineData(0, 60.0)]
    [InlineData(12_500, 47.5)]
    [InlineData(-3_000, 60.0)]
    [InlineData(75_000, -15.0)]
    public void The_move_timer_keeps_what_is_left_of_the_turn(long msSince, double left) =>
        Assert.Equal(left, RejoinDecision.SecondsLeft(At, At + msSince, Limit), 3);

    private static OnlineMatchNote Note(int moves) => new("KCDF", "blue", At, At - 4_000, Played.Record.Prefix(moves));

    private static RoomView Room(string[] actions, string[]? players = null, bool rematch = false)
    {
        var fields = new Fields
        {
            [RoomFields.Creator] = "uid-a",
            [RoomFields.HasStarted] = true,
            [RoomFields.Players] = players ?? ["uid-a", "uid-b"],
            [RoomFields.Actions] = actions,
        };
        // Left out instead of set to false, since RoomView reads a stored false as an answer and
        // an absent field as null.
        if (rematch)
        {
            fields[RoomFields.OrangeRematch] = true;
        }

        return new RoomView(fields);
    }

    private static GameServices QuietServices() =>
        new(new MemoryKeyValueStore(), new ForbiddenRandom(), new ManualStopwatchFactory(), new ListLog());
}
