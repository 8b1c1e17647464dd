/*
 * Decides writes and deletes on a room by comparing the stored document with the requested one,
 * and answers with a WriteDecision without storing anything itself. DecideWrite settles
 * precondition, no-op, size and shape first, then hands over to CheckCreation or CheckChange;
 * DecideDelete needs only IsPlayer. The private checks return null to allow and a refusal text to
 * forbid. No state is kept between calls, so membership is always judged on the stored "Players",
 * not on the list being written.
 */
namespace Stackline.Server.Rooms.Documents;

/// <summary>Who may change what in a room. Reads are open to every signed-in caller (a joining player reads the
/// room before it is one of its players); writes follow the rules below, checked against the stored document.</summary>
public static class RoomRules
{
    public const string Creator = "creator";
    public const string Players = "Players";
    /// <summary>
    /// Two refusal texts below spell this number out as "two", so they change together with it.
    /// </summary>
    public const int MaxPlayers = 2;

    /// <summary>Fields named in refusals as the players' own: moves, duel choices, rematch answers, the start flag.</summary>
    private static readonly HashSet<string> PlayersOnly = new(StringComparer.Ordinal)
    {
        "actions", "blueChoice", "orangeChoice", "BlueRematch", "OrangeRematch", "hasStarted", Presence.RoomExtras.MatchCounter,
        Presence.RoomExtras.ClosedToSpectators,
    };

    public static WriteDecision DecideWrite(string caller, StoredDocument current, WriteRequest request)
    {
        if (request.Precondition?.Check(current) is { } conflict)
        {
            return new WriteDecision.Refuse(StatusCodes.Status409Conflict, "conflict", conflict);
        }
        var next = request.Apply(current);
        // A document that does not exist counts as empty, so the write is judged as a creation.
        var before = current.Exists ? current.Fields : DocumentFields.Empty;
        var changed = next.ChangedFrom(before);
        // Repeating stored values is answered here, before the permission checks, so it is no
        // refusal even for a caller outside the room. An empty creation goes on to CheckCreation.
        if (current.Exists && changed.Count == 0)
        {
            return new WriteDecision.Unchanged();
        }
        if (next.JsonByteCount > RoomLimits.DocumentBytes)
        {
            return new WriteDecision.Refuse(StatusCodes.Status413PayloadTooLarge, "too_large",
                $"the document would be over {RoomLimits.DocumentBytes} bytes");
        }
        // After this, a null TextArray in the checks below can only mean that "Players" is absent.
        if (next[Players] is not null && next.TextArray(Players) is null)
        {
            return new WriteDecision.Refuse(StatusCodes.Status400BadRequest, "bad_field", "\"Players\" is an array of texts");
        }
        var refusal = current.Exists ? CheckChange(caller, before, next, changed) : CheckCreation(caller, next);
        return refusal is null ? new WriteDecision.Store(next) : WriteDecision.Forbidden(refusal);
    }

    public static WriteDecision DecideDelete(string caller, StoredDocument current)
    {
        if (!current.Exists)
        {
            return new WriteDecision.Unchanged();
        }
        return IsPlayer(caller, current.Fields)
            ? new WriteDecision.Store(null)
            : WriteDecision.Forbidden("only the room's players may delete it");
    }

    private static string? CheckCreation(string caller, DocumentFields next)
    {
        if (next.Text(Creator) != caller)
        {
            return "the write that creates a room sets \"creator\" to the caller's own identifier";
        }
        // "Players" may be left out, but an empty list is refused because it differs from
        // [caller].
        if (next.TextArray(Players) is { } players && !players.SequenceEqual([caller]))
        {
            return "a new room's \"Players\" holds its creator alone";
        }
        return null;
    }

    private static string? CheckChange(string caller, DocumentFields before, DocumentFields next, IReadOnlyList<string> changed)
    {
        if (changed.Contains(Creator))
        {
            return "\"creator\" may only repeat the stored value";
        }
        // The start flag is read from the stored fields, so a write that itself sets it can still
        // change this one.
        if (changed.Contains(Presence.RoomExtras.ClosedToSpectators)
            && (before.Text(Creator) != caller || before[Presence.RoomExtras.HasStarted] == "true"))
        {
            // A write during the match makes a snapshot that a device following the room format takes for a move.
            return "only the room's creator opens or closes it to spectators, and only before the match starts";
        }
        if (IsPlayer(caller, before))
        {
            return changed.Contains(Players) ? CheckPlayerLeaving(caller, before, next) : null;
        }
        if (changed.FirstOrDefault(name => name != Players) is { } other)
        {
            // Both branches refuse; the set only picks the wording.
            return PlayersOnly.Contains(other)
                ? $"only the room's players may change \"{other}\""
                : $"a caller outside the room may change only \"Players\", not \"{other}\"";
        }
        var stored = before.TextArray(Players) ?? [];
        if (stored.Count >= MaxPlayers)
        {
            return "the room is full: it already holds two players";
        }
        var written = next.TextArray(Players) ?? [];
        // With [a] stored, caller b must write [a, b]; [b, a], [b] or dropping the field is
        // refused.
        return written.SequenceEqual([.. stored, caller])
            ? null
            : "a caller outside the room may only add its own identifier at the end of \"Players\"";
    }

    /// <summary>A player changes "Players" only by taking its own identifier out, the others kept in order.</summary>
    private static string? CheckPlayerLeaving(string caller, DocumentFields before, DocumentFields next)
    {
        var stored = before.TextArray(Players) ?? [];
        var written = next.TextArray(Players);
        if (written is { Count: > MaxPlayers })
        {
            return "a room holds at most two players";
        }
        // With [a, b] stored, a must write [b]. The last player leaves by writing [], since
        // removing the field gives null and is refused.
        return written is not null && written.SequenceEqual(stored.Where(uid => uid != caller))
            ? null
            : "a player may change \"Players\" only by removing its own identifier";
    }

    /// <summary>
    /// Without a "Players" array nobody is a player, so nobody may delete the room.
    /// </summary>
    private static bool IsPlayer(string caller, DocumentFields fields) => fields.TextArray(Players)?.Contains(caller) == true;
}
