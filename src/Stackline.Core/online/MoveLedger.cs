namespace Stackline.Online;

/// <summary>
/// Which entries of the room's "actions" this device has played. <see cref="applied"/> counts them, this device's
/// own moves included; a snapshot matters only when its list is longer, and its entries are then played from
/// <see cref="applied"/> on, in order, each once. A snapshot without a new move (an echo, a rematch answer, a
/// repeated delivery) changes nothing.
/// </summary>
public sealed class MoveLedger
{
    private readonly List<string> _known = [];

    /// <summary>Entries of "actions" played on this device.</summary>
    public int applied { get; private set; }

    /// <summary>The longest "actions" seen, with this device's own moves appended.</summary>
    public IReadOnlyList<string> Known => _known;

    /// <summary>Received entries not yet played.</summary>
    public int Pending => _known.Count - applied;

    /// <summary>The next entry to play, or null when every known entry has been played.</summary>
    public string? Next => applied < _known.Count ? _known[applied] : null;

    /// <summary>A ledger whose entries were all played here already (a match rejoined by replaying the room's moves).</summary>
    public static MoveLedger Played(IEnumerable<string> actions)
    {
        var ledger = new MoveLedger();
        ledger._known.AddRange(actions);
        ledger.applied = ledger._known.Count;
        return ledger;
    }

    /// <summary>Takes a snapshot's "actions"; true when it carries entries this device had not seen.</summary>
    public bool Observe(IReadOnlyList<string> actions)
    {
        if (actions.Count <= _known.Count)
        {
            return false;
        }

        // Entries already played stay as they were; a longer list only adds to them.
        for (var i = _known.Count; i < actions.Count; i++)
        {
            _known.Add(actions[i]);
        }

        return true;
    }

    /// <summary>The entry <see cref="Next"/> named has been played (or refused by the rules, which ends it too).</summary>
    public void MarkApplied()
    {
        if (applied < _known.Count)
        {
            applied++;
        }
    }

    /// <summary>Forgets every entry after the first <paramref name="count"/> (void in the room); how many of them had been played.</summary>
    public int TakeBack(int count)
    {
        var played = Math.Max(0, applied - count);
        if (_known.Count > count)
        {
            _known.RemoveRange(count, _known.Count - count);
        }

        applied = Math.Min(applied, count);
        return played;
    }

    /// <summary>A move made on this device: appended after every entry played, and the whole list to write back.</summary>
    public IReadOnlyList<string> RecordLocal(string move)
    {
        if (_known.Count > applied)
        {
            _known.RemoveRange(applied, _known.Count - applied);
        }

        _known.Add(move);
        applied = _known.Count;
        return _known.ToArray();
    }
}
