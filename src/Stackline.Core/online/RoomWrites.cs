using Models;
using Stackline.Platform.Online;

namespace Stackline.Online;

/// <summary>The field sets the lobby and the match write to a room; every one of them is sent as a merge.</summary>
public static class RoomWrites
{
    /// <summary>The fields a whole-room write repeats from what it read.</summary>
    public static readonly string[] WholeRoomFields = [RoomFields.Creator, RoomFields.HasStarted, RoomFields.Players, RoomFields.Actions, RoomFields.HostIsBlue];

    /// <summary>A new room: its creator alone, no moves, not started.</summary>
    public static Fields Creation(string creator, bool hostIsBlue, DateTimeOffset now) => new()
    {
        [RoomFields.Creator] = creator,
        [RoomFields.HasStarted] = false,
        [RoomFields.Players] = new[] { creator },
        [RoomFields.Actions] = Array.Empty<string>(),
        [RoomFields.HostIsBlue] = hostIsBlue,
        [RoomFields.DateTime] = now,
    };

    /// <summary>The room's whole-room fields as read, with one of them replaced.</summary>
    public static Fields WholeRoom(RoomView read, string field, FieldValue value)
    {
        var fields = new Fields();
        foreach (var name in WholeRoomFields)
        {
            if (read.Fields.TryGetValue(name, out var kept))
            {
                fields[name] = kept;
            }
        }

        fields[field] = value;
        return fields;
    }

    /// <summary>A move: "creator", "hasStarted" and "Players" as last seen, and the whole new "actions".</summary>
    public static Fields Move(RoomView? lastSeen, IReadOnlyList<string> actions)
    {
        var fields = new Fields();
        foreach (var name in new[] { RoomFields.Creator, RoomFields.HasStarted, RoomFields.Players })
        {
            if (lastSeen != null && lastSeen.Fields.TryGetValue(name, out var kept))
            {
                fields[name] = kept;
            }
        }

        fields[RoomFields.Actions] = FieldValue.Texts(actions);
        return fields;
    }

    public static Fields Choice(COLOR of, PlayerChoice choice) => new() { [RoomView.ChoiceField(of)] = DuelChoiceString.Name(choice) };

    public static Fields Rematch(COLOR of, bool again) => new() { [RoomView.RematchField(of)] = again };

    /// <summary>
    /// The room made ready for the next match of the same two players; with <paramref name="nextCounter"/>, the
    /// room's match counter beside it (for spectators, who keep no counter of their own).
    /// </summary>
    public static Fields ClearForRematch(int? nextCounter = null)
    {
        var fields = new Fields
        {
            [RoomFields.Actions] = Array.Empty<string>(),
            [RoomFields.HasStarted] = false,
        };
        if (nextCounter is { } counter)
        {
            fields[RoomExtras.MatchCounter] = RoomExtras.CounterValue(counter);
        }

        return fields;
    }

    public static Fields ResetRematchStatus() => new()
    {
        [RoomFields.BlueRematch] = FieldValue.Delete,
        [RoomFields.OrangeRematch] = FieldValue.Delete,
    };

    /// <summary>The rematch reset where both devices know the additions: the last match's verdict goes too.</summary>
    public static Fields ResetRematchAndVerdict()
    {
        var fields = ResetRematchStatus();
        fields[RoomFields.Claim] = FieldValue.Delete;
        fields[RoomFields.Forfeit] = FieldValue.Delete;
        fields[RoomFields.Result] = FieldValue.Delete;
        return fields;
    }

    /// <summary>This device says in the room which additions it knows.</summary>
    public static Fields Protocol(COLOR of) => new() { [RoomView.ProtocolField(of)] = RoomSession.Protocol.ToString(System.Globalization.CultureInfo.InvariantCulture) };

    public static Fields Claim(RoomClaim claim) => new() { [RoomFields.Claim] = claim.Write() };

    public static Fields Forfeit(COLOR leaver) => new() { [RoomFields.Forfeit] = leaver.ToString() };

    public static Fields Result(RoomResult result) => new() { [RoomFields.Result] = result.Write() };
}
