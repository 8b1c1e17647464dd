/*
 * Checks the record a spectator follows, the room's match counter, the fields a rematch reset
 * writes, and the notice about the opponent's connection. The record tests feed hand-built room
 * fields to WatchedMatch and RoomExtras. The notice test drives one PresenceNotice through a
 * sequence in which each report depends on the ones before it.
 */
using Models;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform.Online;

namespace Stackline.Core.Tests.Online.Company;

public sealed class CompanyTests
{
    private static RoomView Room(params (string Name, FieldValue Value)[] fields) => new(fields.ToDictionary(f => f.Name, f => f.Value));

    [Theory]
    [InlineData(new[] { "O2_4", "B0_0" }, COLOR.ORANGE)]
    [InlineData(new[] { "B1_8" }, COLOR.BLUE)]
    [InlineData(new[] { "junk", "O0_1" }, COLOR.ORANGE)]
    public void A_spectators_record_hands_the_first_turn_to_the_first_moves_colour_and_keeps_every_move(string[] actions, COLOR first)
    {
        // The counter is stored as text; the "2" here returns as the number added to the seed
        // below.
        var room = Room(("actions", actions), (RoomExtras.MatchCounter, "2"));
        var record = WatchedMatch.SoFar(room, "KXMT")!;

        Assert.Equal(first == COLOR.ORANGE ? PlayerTurn.PlayerTwo : PlayerTurn.PlayerOne, record.FirstMover);
        Assert.True(record.DuelDecided);
        // Entries that do not decode are skipped: "junk", "O0_1" gives one move, and ORANGE still
        // starts.
        Assert.Equal(actions.Count(a => MoveString.TryDecode(a, out _, out _)), record.Moves.Count);
        // The seed is the sum of the room code's character values plus the counter: 75 + 88 + 77 +
        // 84 + 2 = 326.
        Assert.Equal('K' + 'X' + 'M' + 'T' + 2, record.Seed);
    }

    [Fact]
    public void A_room_without_moves_has_no_record_yet_and_one_without_a_counter_is_at_match_zero()
    {
        Assert.Null(WatchedMatch.SoFar(Room(("actions", Array.Empty<string>())), "KXMT"));
        Assert.Equal(0, Room(("actions", Array.Empty<string>())).Counter());
        // A negative counter or one of the wrong kind reads as 0, like a missing one.
        Assert.Equal(0, Room((RoomExtras.MatchCounter, "-1")).Counter());
        Assert.Equal(0, Room((RoomExtras.MatchCounter, true)).Counter());
    }

    [Fact]
    public void The_rematch_reset_carries_the_next_counter_beside_the_two_fields_of_the_room_format()
    {
        Assert.Equal(["actions", "hasStarted"], RoomWrites.ClearForRematch().Keys.Order());
        var withCounter = RoomWrites.ClearForRematch(3);
        Assert.Equal(["actions", "hasStarted", "matchCounter"], withCounter.Keys.Order());
        Assert.Equal("3", withCounter["matchCounter"].AsText);
    }

    [Fact]
    public void The_opponent_is_told_lost_only_once_seen_and_back_for_a_moment_after()
    {
        var notice = new PresenceNotice("o");
        RoomPresence With(bool connected) => new([new PlayerPresence("b", true), new PlayerPresence("o", connected)], 0);

        notice.Report(With(false));
        Assert.Equal(OpponentLink.Quiet, notice.State);
        notice.Report(With(true));
        Assert.Equal(OpponentLink.Quiet, notice.State);
        notice.Report(With(false));
        Assert.Equal(OpponentLink.Lost, notice.State);
        // Lost does not run out with time; only Back does, once BackSeconds have passed.
        notice.Step(100);
        Assert.Equal(OpponentLink.Lost, notice.State);
        notice.Report(With(true));
        Assert.Equal(OpponentLink.Back, notice.State);
        notice.Step(PresenceNotice.BackSeconds + 0.1);
        Assert.Equal(OpponentLink.Quiet, notice.State);
    }
}
