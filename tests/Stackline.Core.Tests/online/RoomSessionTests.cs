using Models;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform.Online;
using UseCases;

namespace Stackline.Core.Tests.Online;

public class RoomSessionTests
{
    // Each script is steps joined by " | ", run on the BLUE device; the trace lists what the session asked for.
    //   duel / play / mine / over        what the match says from then on: a bout waiting for the opponent's pick,
    //                                    the opponent on turn, this player on turn, the end screen open
    //   v3 a=B0_4,O1_2 b=Rock o=None OR=true   a snapshot of version 3 with those fields ("v4 gone": deleted)
    //   +B0_4 / pick Rock / shown / again / decline / next / leave   this player's decisions
    //   placed / turn                    a card was placed on this device / the turn changed
    //   ok|fail|refuse Kind              the answer to the session's last write of that kind
    //   tick 1.5                         time passes
    //   ranout ORANGE move|duel          a clock ran out on this device (T:room: claimed in the room, T:self: not)
    //   ended BLUE Board                 the match ended on this device
    //   down / up                        the watch lost / regained the room
    //   rooms say: bp=2 op=2 (both know the additions), claim=ORANGE.move.3.1, forfeit=ORANGE, result=BLUE.Board
    // Trace: W:Kind[fields]@precondition a write, P:entry a move to play, E:... an event.
    [Theory]
    [InlineData("play | v1 a=O1_2", "P:O1_2")]
    // the same version delivered twice, and a later version with the same moves, play nothing more
    [InlineData("play | v1 a=O1_2 | v1 a=O1_2 | placed | turn | v2 a=O1_2 hostIsBlue=true", "P:O1_2")]
    // the echo of this device's own move is not played; the opponent's answer is, once the turn changed
    [InlineData("mine | v1 a= | +B0_4 | v2 a=B0_4 | placed | play | v3 a=B0_4,O1_2 | turn | tick 0.1",
        "W:Move[Players actions=B0_4 creator hasStarted] P:O1_2")]
    // a move that arrives while this device's own placement is still handing over waits for the turn change
    [InlineData("play | v1 a= | placed | v2 a=O1_2 | tick 0.1 | turn | tick 0.1", "P:O1_2")]
    // an entry that is not a move is passed over and the next is played
    [InlineData("play | v1 a=X9_9,O1_2", "P:O1_2")]
    // an older, shorter list changes nothing (the room's versions come in order, but a snapshot may be stale)
    [InlineData("play | v2 a=O1_2 | placed | turn | v3 a=", "P:O1_2")]
    // a move is not played while the duel is open (it says the duel is settled), nor after the match is over
    [InlineData("duel | v1 a=O1_2 | tick 1 | over | tick 1", "E:settled ORANGE")]
    public void Moves_are_played_once_each_in_order_and_only_when_the_match_takes_them(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script));

    [Theory]
    [InlineData("duel | v1 o=Scissors", "E:pick ORANGE Scissors")]
    // picked before the watch began: held until the first snapshot, then written
    [InlineData("duel | pick Rock | v1", "W:Pick[blueChoice=Rock]")]
    // a late pick: the opponent's previous bout's pick is still in the room after this device showed the bout
    [InlineData("duel | v1 | pick Rock | v2 o=Rock | shown | v3 b=None o=Rock | pick Paper | v4 b=Paper o=Rock | v5 b=Paper o=None | v6 b=Paper o=Scissors",
        "W:Pick[blueChoice=Rock] E:pick ORANGE Rock W:Pick[blueChoice=None] W:Pick[blueChoice=Paper] E:pick ORANGE Scissors")]
    // the opponent's clearing and his next pick merged into one snapshot still counts as his next bout
    [InlineData("duel | v1 o=Rock | shown | v2 o=None | v3 o=Paper", "E:pick ORANGE Rock W:Pick[blueChoice=None] E:pick ORANGE Paper")]
    // a snapshot about the duel acts on nothing else
    [InlineData("duel | v1 o=None a=O1_2", "E:settled ORANGE")]
    // this watch missed ORANGE's deciding pick (cleared once his screen showed the bout) and his first move is in the
    // room: the duel is settled from the move's colour, once, and the move played when the screen has closed it
    [InlineData("duel | v1 | pick Rock | v2 b=Rock o=None a=O1_2 | tick 0.1 | v3 b=Rock o=None a=O1_2 bp=2 | play | tick 0.1",
        "W:Pick[blueChoice=Rock] E:settled ORANGE P:O1_2")]
    // nor is the bout claimed then: the duel was decided, whatever this screen's bout clock says
    [InlineData("duel | v1 a=O1_2 bp=2 op=2 | ranout ORANGE duel | tick 61", "E:settled ORANGE T:room")]
    public void Each_bout_takes_the_opponents_pick_for_that_bout_only(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script));

    [Theory]
    [InlineData("over | v1 a=B0_4,O1_2 OR=true", "E:answer ORANGE True")]
    [InlineData("over | v1 a=B0_4,O1_2 OR=false", "E:answer ORANGE False")]
    // answers after this player asked never replay the last move, and the room's reset reloads once it is there
    [InlineData("play | v1 a=O1_2 | placed | turn | over | again | v2 a=O1_2 BR=true | v3 a=O1_2 BR=true OR=true | next | ok ResetRematch",
        "P:O1_2 W:Rematch[BlueRematch=True] E:answer ORANGE True W:ClearForRematch[actions= hasStarted=False] W:ResetRematch[BlueRematch=$delete OrangeRematch=$delete] E:next")]
    // a declined offer; then leaving deletes the room
    [InlineData("over | decline | v1 BR=false | leave", "W:Rematch[BlueRematch=False] W:Delete[]")]
    public void The_rematch_is_answered_reset_and_left_through_the_room(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script));

    [Theory]
    // a write that found no answer goes again after 1 s, then 2 s; done ends it
    [InlineData("mine | v1 a= | +B0_4 | fail Move | tick 0.9 | tick 0.2 | fail Move | tick 1.5 | tick 0.6 | ok Move | tick 30",
        "W:Move[Players actions=B0_4 creator hasStarted] E:cut W:Move[Players actions=B0_4 creator hasStarted] W:Move[Players actions=B0_4 creator hasStarted] E:back")]
    // a newer decision of the same kind replaces the one waiting to go again (and the device is cut off until one is answered)
    [InlineData("duel | v1 | pick Rock | fail Pick | shown | tick 5 | ok Pick | tick 1", "W:Pick[blueChoice=Rock] W:Pick[blueChoice=None] E:cut E:back")]
    // refused for good: told to the screen, not sent again
    [InlineData("over | again | refuse Rematch | tick 30", "W:Rematch[BlueRematch=True] E:refused Rematch")]
    // leaving stops every retry
    [InlineData("over | again | fail Rematch | leave | tick 30", "W:Rematch[BlueRematch=True] W:Delete[]")]
    public void Decision_writes_are_sent_again_until_the_room_holds_them(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script));

    private const string Both = "bp=2 op=2";

    [Theory]
    // the claim is in the room: both end, the player who ran out loses
    [InlineData("play | v1 a=O0_0 K | placed | turn | mine | +B0_4 | v2 a=O0_0,B0_4 K | placed | turn | play | ranout ORANGE move | v3 a=O0_0,B0_4 K claim=ORANGE.move.2.2 | tick 0.1",
        "P:O0_0 W:Move[Players actions=O0_0,B0_4 creator hasStarted] T:room W:Claim[claim=ORANGE move 2 2]@2 E:decided BLUE MoveTimer back0")]
    // a move that reached the room first wins: the claim conflicts, the move is played and the clock runs again
    [InlineData("play | v1 a= K | ranout ORANGE move | v2 a=O1_2 K | conflict Claim | tick 0.1",
        "T:room W:Claim[claim=ORANGE move 1 0]@1 E:lost Move P:O1_2")]
    // overtaken by a write that is not a move: claimed again at the newer version
    [InlineData("play | v1 a= K | ranout ORANGE move | v2 a= o=None K | conflict Claim | tick 5",
        "T:room W:Claim[claim=ORANGE move 1 0]@1 W:Claim[claim=ORANGE move 2 0]@2")]
    // this device's move that reached the room after the claim is void: taken back once its hand-over is done
    [InlineData("play | v1 a=O0_0 K | placed | turn | mine | +B0_4 | v2 a=O0_0 K claim=BLUE.move.1.1 | placed | tick 0.1 | turn | tick 0.1 | v3 a=O0_0,B0_4 K claim=BLUE.move.1.1 | tick 0.1",
        "P:O0_0 W:Move[Players actions=O0_0,B0_4 creator hasStarted] E:decided ORANGE MoveTimer back1")]
    // a claim made after a move this device has not played yet: the move first, then the end
    [InlineData("play | v1 a= K | v2 a=O0_0 K claim=BLUE.move.2.1 | tick 0.1 | placed | turn | tick 0.1",
        "P:O0_0 E:decided ORANGE MoveTimer back0")]
    // the duel: the missing pick that arrives first makes the claim lose and is taken as the pick
    [InlineData("duel | v1 K | pick Rock | ranout ORANGE duel | v2 b=Rock o=Paper K",
        "W:Pick[blueChoice=Rock] T:room W:Claim[claim=ORANGE duel 1 0]@1 E:lost Duel E:pick ORANGE Paper")]
    [InlineData("duel | v1 K | ranout ORANGE duel | v2 K claim=ORANGE.duel.1.0 | v3 K o=Paper claim=ORANGE.duel.1.0 | tick 0.1",
        "T:room W:Claim[claim=ORANGE duel 1 0]@1 E:decided BLUE DuelLimit back0")]
    // leaving a match in progress is a forfeit written before the deletion; the other device wins at once
    [InlineData("play | v1 K | leave", "W:Forfeit[forfeit=BLUE] W:Delete[]")]
    [InlineData("play | v1 K | v2 K forfeit=ORANGE | ended BLUE NoActions | v3 gone | over | again", "E:decided BLUE Forfeit back0")]
    // leaving after the match is only the deletion, which changes nothing on the other device
    [InlineData("play | v1 K | ended ORANGE Board | leave", "W:Result[result=ORANGE Board] W:Delete[]")]
    [InlineData("over | v1 K | ended BLUE NoActions | ended BLUE NoActions | v2 gone", "W:Result[result=BLUE NoActions]")]
    // a room gone with no verdict, or one that refuses this player for good, abandons the match; nothing makes it again
    [InlineData("play | v1 K | v2 gone | tick 1 | over | again | next", "E:abandoned")]
    [InlineData("mine | v1 K | +B0_4 | refuse Move | tick 30 | turn | tick 0.1", "W:Move[Players actions=B0_4 creator hasStarted] E:refused Move E:abandoned back1")]
    // this device's move that the room never took is taken back once its hand-over is done; one it took stays
    [InlineData("mine | v1 K | +B0_4 | placed | v2 gone | tick 0.1 | turn | tick 0.1", "W:Move[Players actions=B0_4 creator hasStarted] E:abandoned back1")]
    [InlineData("mine | v1 K | +B0_4 | placed | v2 a=B0_4 K | turn | v3 gone | tick 0.1", "W:Move[Players actions=B0_4 creator hasStarted] E:abandoned")]
    // a server whose data was replaced answers a resumed watch with a fresh snapshot of a room it does not know, at
    // a version below the last one seen: the room is gone (it was taken for a version seen already, and the match
    // stood still); an older version that is not fresh is still only a repeat
    [InlineData("play | v12 K | v0 gone fresh | tick 1 | v0 gone fresh", "E:abandoned")]
    [InlineData("play | v12 K | v3 gone | tick 1", "")]
    // the rematch reset also takes the last verdict away
    [InlineData("over | v1 K | ended BLUE Board | next",
        "W:Result[result=BLUE Board] W:ClearForRematch[actions= hasStarted=False] W:ResetRematch[BlueRematch=$delete OrangeRematch=$delete claim=$delete forfeit=$delete result=$delete]")]
    public void Where_both_know_the_additions_the_room_decides_the_ending(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script.Replace(" K", " " + Both, StringComparison.Ordinal)));

    [Theory]
    // one device that does not know the additions: no claim, no forfeit, no result; the deletion is ignored
    [InlineData("play | v1 a= bp=2 | ranout ORANGE move | leave", "T:self W:Delete[]")]
    [InlineData("play | v1 a= op=2 | ended BLUE Board | v2 gone | tick 1", "")]
    [InlineData("play | v1 bp=1 op=2 | ended BLUE Board | next", "W:ClearForRematch[actions= hasStarted=False] W:ResetRematch[BlueRematch=$delete OrangeRematch=$delete]")]
    public void Where_a_device_does_not_know_the_additions_none_is_written_and_each_clock_decides(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script));

    [Fact]
    public void A_device_cut_off_from_the_room_says_so_and_ends_nothing_until_it_is_back()
    {
        var session = new RoomSession(COLOR.BLUE);
        var trace = Run(session, "play | v1 a= " + Both + " | down | tick 0.1 | ranout ORANGE move | tick 30 | up | tick 0.1 | mine | +B2_2 | fail Move | tick 0.1 | ok Move | tick 0.1");
        Assert.Equal("E:cut T:room W:Claim[claim=ORANGE move 1 0]@1 E:back W:Move[Players actions=B2_2 creator hasStarted] E:cut E:lost Move E:back", trace);
        Assert.False(session.Over);
    }

    [Fact]
    public void The_orange_device_takes_blues_pick_and_moves_and_writes_under_its_own_colour()
    {
        var trace = Run(new RoomSession(COLOR.ORANGE), "duel | v1 b=Paper | pick Rock | play | v2 a=B0_4 b=Paper o=Rock | placed | turn | mine | +O2_8 | over | again");
        Assert.Equal("E:pick BLUE Paper W:Pick[orangeChoice=Rock] P:B0_4 W:Move[Players actions=B0_4,O2_8 creator hasStarted] W:Rematch[OrangeRematch=True]", trace);
    }

    [Fact]
    public void A_rejoined_session_plays_none_of_the_kept_moves_again()
    {
        var note = new OnlineMatchNote("KCDF", "blue", 1000, 500, new MatchRecord(MatchMode.Online, 0, 301));
        var trace = Run(RoomSession.Rejoined(new RejoinPlan(note, note.Record, ["B0_4", "O1_2"], 1000)), "play | v7 a=B0_4,O1_2 | mine | +B2_0 | v8 a=B0_4,O1_2,B2_0 | placed | turn | play | v9 a=B0_4,O1_2,B2_0,O0_5");
        Assert.Equal("W:Move[Players actions=B0_4,O1_2,B2_0 creator hasStarted] P:O0_5", trace);
    }

    [Fact]
    public void An_observer_plays_every_move_in_order_shows_both_picks_and_writes_nothing()
    {
        var trace = Run(RoomSession.Observe(),
            "duel | pick Rock | v1 b=Rock | v2 b=Rock o=Paper | shown | play | v3 a=B0_4,O1_2,B2_0 | placed | turn | tick 0.1 | placed | turn | tick 0.1 | placed | turn | tick 0.1 | over | again | decline | next | leave");
        Assert.Equal("E:pick BLUE Rock E:pick ORANGE Paper P:B0_4 P:O1_2 P:B2_0 E:next", trace);
    }

    [Theory]
    // a forfeit ends the match once the leaver's last move is on screen, and the deletion after it changes nothing
    [InlineData("play | v1 K | v2 a=B0_4 K | placed | v3 a=B0_4,O1_2 K forfeit=ORANGE | tick 0.1 | turn | tick 0.1 | placed | tick 0.1 | turn | tick 0.1 | v4 gone | tick 1",
        "P:B0_4 P:O1_2 E:decided BLUE Forfeit back0")]
    // a claim, after the moves the room took before it
    [InlineData("play | v1 K | v2 a=B0_4 K claim=ORANGE.move.2.1 | placed | tick 0.1 | turn | tick 0.1", "P:B0_4 E:decided BLUE MoveTimer back0")]
    // gone mid-match with no verdict: abandoned as on the players' devices; gone with a result to reach: played on
    [InlineData("play | v1 K | v2 gone | tick 1", "E:abandoned")]
    [InlineData("play | v7 K | v0 gone fresh | tick 1", "E:abandoned")]
    [InlineData("play | v1 a=B0_4 K result=BLUE.Board | placed | v2 gone | turn | tick 1", "P:B0_4")]
    // a room whose players do not both know the additions: its fields are not read, nothing is decided here
    [InlineData("play | v1 a=B0_4 bp=2 forfeit=ORANGE claim=ORANGE.move.2.1 | placed | turn | tick 0.1 | v2 gone | tick 1", "P:B0_4")]
    public void An_observer_follows_the_verdict_of_a_room_that_decides_and_writes_nothing(string script, string trace) =>
        Assert.Equal(trace, Run(RoomSession.Observe(), script.Replace(" K", " " + Both, StringComparison.Ordinal)));

    // An observer that went on to the rematch when the room's moves were emptied ended the new match by the last
    // match's claim, still in the room until the players' next write took it away.
    [Theory]
    [InlineData("play | v5 a= K claim=ORANGE.move.2.0 result=BLUE.NoActions | tick 1 | v6 a= K | v7 a=B0_4 K | placed | turn | tick 0.1", "P:B0_4")]
    // once it is gone, the next match's own verdict decides, and a room gone with the old result still in it abandons
    [InlineData("play | v5 a= K claim=ORANGE.move.2.0 | v6 a= K | v7 a= K claim=BLUE.move.6.0 | tick 0.1", "E:decided ORANGE MoveTimer back0")]
    [InlineData("play | v5 a= K result=BLUE.NoActions | v6 gone | tick 1", "E:abandoned")]
    public void An_observer_of_the_next_match_takes_no_verdict_left_from_the_last(string script, string trace) =>
        Assert.Equal(trace, Run(RoomSession.ObserveNextMatch(), script.Replace(" K", " " + Both, StringComparison.Ordinal)));

    [Fact]
    public void A_deleted_room_is_taken_as_a_version_and_nothing_else()
    {
        var session = new RoomSession(COLOR.BLUE);
        Assert.Equal("P:O1_2", Run(session, "play | v1 a=O1_2 | placed | turn | v2 gone | v2 a=O1_2,B0_0,O0_1"));
        Assert.Equal(2, session.Version);
    }

    private static string Run(RoomSession session, string script)
    {
        var trace = new List<string>();
        var facts = new MatchFacts(false, false, false, false);
        var lastWrite = new Dictionary<RoomWriteKind, RoomWrite>();
        foreach (var step in script.Split(" | "))
        {
            var words = step.Split(' ');
            SessionOutput? output = words[0] switch
            {
                "duel" => Facts(ref facts, new MatchFacts(true, true, false, false)),
                "play" => Facts(ref facts, new MatchFacts(false, false, true, false)),
                "mine" => Facts(ref facts, new MatchFacts(false, false, false, false)),
                "over" => Facts(ref facts, new MatchFacts(false, false, false, true)),
                "placed" => Do(session.CardPlaced),
                "turn" => Do(session.TurnChanged),
                "pick" => session.Pick(Enum.Parse<PlayerChoice>(words[1])),
                "shown" => session.Pick(PlayerChoice.None),
                "again" => session.AnswerRematch(true),
                "decline" => session.AnswerRematch(false),
                "next" => session.StartNextMatch(),
                "leave" => session.Leave(),
                "ranout" => Claim(session, words, trace),
                "ended" => session.MatchEnded(Enum.Parse<COLOR>(words[1]), Enum.Parse<VictoryCondition>(words[2])),
                "down" => Do(() => session.Connection(false)),
                "up" => Do(() => session.Connection(true)),
                "conflict" => session.WriteDone(lastWrite[Enum.Parse<RoomWriteKind>(words[1])], new WriteResult(WriteStatus.Conflict, 0, "version moved")),
                "tick" => session.Step(double.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture), facts),
                "ok" or "fail" or "refuse" => session.WriteDone(lastWrite[Enum.Parse<RoomWriteKind>(words[1])], Result(words[0])),
                _ when words[0].StartsWith('+') => session.PlaceLocal(session.Local, words[0][2] - '0', words[0][4] - '0'),
                _ when words[0].StartsWith('v') => session.Snapshot(Snapshot(words), facts),
                _ => throw new ArgumentException("unknown step " + step),
            };
            if (output == null)
            {
                continue;
            }

            foreach (var write in output.Writes)
            {
                lastWrite[write.Kind] = write;
                trace.Add($"W:{write.Kind}[{string.Join(' ', write.Fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(Field))}]"
                    + (write.Precondition is { } pre ? "@" + pre.Version : string.Empty));
            }

            foreach (var e in output.Events)
            {
                switch (e)
                {
                    case PickArrived p:
                        trace.Add($"E:pick {p.Colour} {p.Choice}");
                        break;
                    case RematchAnswered r:
                        trace.Add($"E:answer {r.Colour} {r.Again}");
                        break;
                    case NextMatchReady:
                        trace.Add("E:next");
                        break;
                    case WriteRefused w:
                        trace.Add($"E:refused {w.Kind}");
                        break;
                    case MatchDecided m:
                        trace.Add($"E:decided {m.Winner} {m.Reason} back{m.TakeBack}");
                        break;
                    case DuelSettled d:
                        trace.Add($"E:settled {d.FirstMover}");
                        break;
                    case ClaimLost l:
                        trace.Add($"E:lost {l.Kind}");
                        break;
                    case MatchAbandoned a:
                        trace.Add(a.TakeBack > 0 ? $"E:abandoned back{a.TakeBack}" : "E:abandoned");
                        break;
                    case ConnectionChanged c:
                        trace.Add(c.Lost ? "E:cut" : "E:back");
                        break;
                }
            }

            trace.AddRange(output.Moves.Select(m => "P:" + m.Entry));
        }

        return string.Join(' ', trace);
    }

    private static SessionOutput Claim(RoomSession session, string[] words, List<string> trace)
    {
        var inRoom = session.TimeRanOut(Enum.Parse<COLOR>(words[1]), words[2] == "duel" ? ClaimKind.Duel : ClaimKind.Move, out var output);
        trace.Add(inRoom ? "T:room" : "T:self");
        return output;
    }

    private static SessionOutput? Facts(ref MatchFacts facts, MatchFacts now)
    {
        facts = now;
        return null;
    }

    private static SessionOutput? Do(Action action)
    {
        action();
        return null;
    }

    private static WriteResult Result(string word) => word switch
    {
        "ok" => WriteResult.Done(99),
        "fail" => new WriteResult(WriteStatus.Failed, 0, "no answer"),
        _ => new WriteResult(WriteStatus.Refused, 0, "not a player of this room"),
    };

    // Only "actions" is shown whole in a move write: the other fields repeat the last snapshot.
    private static string Field(KeyValuePair<string, FieldValue> f) => f.Key switch
    {
        RoomFields.Actions => "actions=" + string.Join(',', f.Value.AsTexts ?? []),
        RoomFields.Creator or RoomFields.Players => f.Key,
        RoomFields.HasStarted when f.Value.AsBoolean == true => f.Key,
        _ => f.Key + "=" + (f.Value.Kind == FieldKind.Delete ? "$delete" : f.Value.AsText ?? f.Value.AsBoolean?.ToString() ?? "?"),
    };

    private static DocumentSnapshot Snapshot(string[] words)
    {
        var version = long.Parse(words[0][1..], System.Globalization.CultureInfo.InvariantCulture);
        var path = new DocumentPath(RoomFields.Collection, "KCDF");
        if (words.Length > 1 && words[1] == "gone")
        {
            return new DocumentSnapshot(path, false, version, null, fresh: words.Length > 2 && words[2] == "fresh");
        }

        var fields = new Fields
        {
            [RoomFields.Creator] = "uid-a",
            [RoomFields.HasStarted] = true,
            [RoomFields.Players] = new[] { "uid-a", "uid-b" },
        };
        foreach (var word in words.Skip(1))
        {
            var (name, value) = (word[..word.IndexOf('=')], word[(word.IndexOf('=') + 1)..]);
            switch (name)
            {
                case "a":
                    fields[RoomFields.Actions] = value.Length == 0 ? Array.Empty<string>() : value.Split(',');
                    break;
                case "b":
                    fields[RoomFields.BlueChoice] = value;
                    break;
                case "o":
                    fields[RoomFields.OrangeChoice] = value;
                    break;
                case "BR":
                    fields[RoomFields.BlueRematch] = bool.Parse(value);
                    break;
                case "OR":
                    fields[RoomFields.OrangeRematch] = bool.Parse(value);
                    break;
                case "bp":
                    fields[RoomFields.BlueProtocol] = value;
                    break;
                case "op":
                    fields[RoomFields.OrangeProtocol] = value;
                    break;
                case "claim" or "forfeit" or "result":
                    fields[name] = value.Replace('.', ' ');
                    break;
                default:
                    fields[name] = bool.Parse(value);
                    break;
            }
        }

        return new DocumentSnapshot(path, true, version, fields);
    }
}
