using Models;
using Stackline.Match;
using Stackline.Online;
using Stackline.Platform.Online;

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
    // Trace: W:Kind[fields] a write, P:entry a move to play, E:... an event.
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
    // a move is not played while the duel is open, nor after the match is over
    [InlineData("duel | v1 a=O1_2 | tick 1 | over | tick 1", "")]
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
    [InlineData("duel | v1 o=None a=O1_2", "")]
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
        "W:Move[Players actions=B0_4 creator hasStarted] W:Move[Players actions=B0_4 creator hasStarted] W:Move[Players actions=B0_4 creator hasStarted]")]
    // a newer decision of the same kind replaces the one waiting to go again
    [InlineData("duel | v1 | pick Rock | fail Pick | shown | tick 5", "W:Pick[blueChoice=Rock] W:Pick[blueChoice=None]")]
    // refused for good: told to the screen, not sent again
    [InlineData("over | again | refuse Rematch | tick 30", "W:Rematch[BlueRematch=True] E:refused Rematch")]
    // leaving stops every retry
    [InlineData("over | again | fail Rematch | leave | tick 30", "W:Rematch[BlueRematch=True] W:Delete[]")]
    public void Decision_writes_are_sent_again_until_the_room_holds_them(string script, string trace) =>
        Assert.Equal(trace, Run(new RoomSession(COLOR.BLUE), script));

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
                trace.Add($"W:{write.Kind}[{string.Join(' ', write.Fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(Field))}]");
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
                }
            }

            trace.AddRange(output.Moves.Select(m => "P:" + m.Entry));
        }

        return string.Join(' ', trace);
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
            return new DocumentSnapshot(path, false, version, null);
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
                default:
                    fields[name] = bool.Parse(value);
                    break;
            }
        }

        return new DocumentSnapshot(path, true, version, fields);
    }
}
