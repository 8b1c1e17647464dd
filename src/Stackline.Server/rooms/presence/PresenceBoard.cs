using Microsoft.Extensions.Options;
using Stackline.Server.Rooms.Documents;
using Stackline.Server.Rooms.Watch;

namespace Stackline.Server.Rooms.Presence;

/// <summary>
/// Who watches each room, on this instance and (through the relay) on the others: a room's player counts as
/// connected while any of his devices' watches of the room is open anywhere, and for
/// <see cref="RoomsOptions.PresenceDropSeconds"/> after the last one closed, so a reconnection in between is never
/// reported as a drop. Anyone else watching counts as a spectator. Watches that asked for it hear every change of
/// that picture, and the players' phrases.
/// </summary>
public sealed class PresenceBoard
{
    private readonly object _gate = new();
    private readonly Dictionary<DocumentKey, Room> _rooms = [];
    private readonly Dictionary<string, DateTimeOffset> _instances = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTimeOffset> _lastPhrase = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private readonly IPresenceRelay _relay;
    private readonly RoomsOptions _options;

    private readonly DocumentStore _store;

    public PresenceBoard(TimeProvider clock, IPresenceRelay relay, IOptions<RoomsOptions> options, WatchHub hub, DocumentStore store)
    {
        _store = store;
        _clock = clock;
        _relay = relay;
        _options = options.Value;
        hub.Delivered += Seen;
    }

    private TimeSpan DropTime => TimeSpan.FromSeconds(Math.Max(0, _options.PresenceDropSeconds));

    /// <summary>The room as it stands, and null when <paramref name="uid"/> may watch it (see <see cref="Admit(string, StoredDocument, bool)"/>), else why not.</summary>
    public async Task<(StoredDocument Room, string? Refusal)> AdmitAsync(string uid, DocumentKey key, bool spectator, CancellationToken cancellation)
    {
        var room = await _store.ReadAsync(key, cancellation);
        return (room, Admit(uid, room, spectator));
    }

    /// <summary>Null when <paramref name="uid"/> may watch the room as it stands, else the reason it may not: a room
    /// closed to spectators refuses everyone outside its "Players" who says he is a spectator, and everyone outside
    /// them once it holds two players (nobody else can join it then).</summary>
    public static string? Admit(string uid, StoredDocument room, bool spectator)
    {
        if (!room.Exists || room.Fields[RoomExtras.ClosedToSpectators] != "true")
        {
            return null;
        }
        var players = room.Fields.TextArray(RoomRules.Players) ?? [];
        return !players.Contains(uid) && (spectator || players.Count >= RoomRules.MaxPlayers)
            ? "the room is closed to spectators"
            : null;
    }

    /// <summary>A watch of the room opened on this instance.</summary>
    public Member Join(string uid, string watchId, DocumentKey key, WatchSender sender, bool wantsCompany, StoredDocument current)
    {
        var member = new Member(uid, watchId, key, sender, wantsCompany);
        lock (_gate)
        {
            var room = RoomOf(key);
            room.Players = current.Exists ? current.Fields.TextArray(RoomRules.Players) ?? [] : [];
            room.Local[uid] = room.Local.GetValueOrDefault(uid) + 1;
            if (room.Leaving.Remove(uid, out var timer))
            {
                timer.Dispose();
            }
            if (wantsCompany)
            {
                room.Listeners.Add(member);
            }
            if (!Changed(key, room) && wantsCompany)
            {
                member.Sender.Send(PresenceMessages.Presence(member.WatchId, key, Picture(room), Watching(room)));
            }
        }
        return member;
    }

    /// <summary>The watch ended (unwatched, or its connection closed).</summary>
    public void Leave(Member member)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(member.Key, out var room))
            {
                return;
            }
            room.Listeners.Remove(member);
            var left = room.Local.GetValueOrDefault(member.Uid) - 1;
            if (left > 0)
            {
                room.Local[member.Uid] = left;
                return;
            }
            room.Local.Remove(member.Uid);
            if (DropTime <= TimeSpan.Zero)
            {
                Changed(member.Key, room);
                return;
            }
            room.Leaving[member.Uid] = _clock.CreateTimer(_ => Dropped(member.Key, member.Uid), null, DropTime, Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>A player's phrase through his watch of the room: null when passed on, else why not.</summary>
    public (string Error, string Reason)? Phrase(Member member, string phrase)
    {
        if (!Phrases.Known.Contains(phrase))
        {
            return ("bad_request", "a phrase is one of " + string.Join(", ", Phrases.Known));
        }
        lock (_gate)
        {
            if (!_rooms.TryGetValue(member.Key, out var room) || !room.Players.Contains(member.Uid))
            {
                return ("forbidden", "only the room's players send phrases");
            }
            var now = _clock.GetUtcNow();
            var gap = TimeSpan.FromSeconds(Math.Max(0, _options.PhraseSeconds));
            if (_lastPhrase.TryGetValue(member.Uid, out var last) && now - last < gap)
            {
                return ("rate_limited", $"at most one phrase every {gap.TotalSeconds:0.#} s");
            }
            if (_lastPhrase.Count > 4096)
            {
                foreach (var old in _lastPhrase.Where(p => now - p.Value >= gap).Select(p => p.Key).ToList())
                {
                    _lastPhrase.Remove(old);
                }
            }
            _lastPhrase[member.Uid] = now;
            Broadcast(member.Key, room, member.Uid, phrase);
        }
        _relay.Phrase(member.Key, member.Uid, phrase);
        return null;
    }

    /// <summary>Another instance's users watching the room (empty: none any more).</summary>
    public void Remote(string instance, DocumentKey key, IReadOnlyCollection<string> uids)
    {
        lock (_gate)
        {
            _instances[instance] = _clock.GetUtcNow();
            var room = RoomOf(key);
            if (uids.Count == 0)
            {
                room.Remote.Remove(instance);
            }
            else
            {
                room.Remote[instance] = [.. uids];
            }
            Recompute(key, room);
        }
    }

    public void RemotePhrase(DocumentKey key, string uid, string phrase)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(key, out var room))
            {
                Broadcast(key, room, uid, phrase);
            }
        }
    }

    /// <summary>Another instance is alive.</summary>
    public void Beat(string instance)
    {
        lock (_gate)
        {
            _instances[instance] = _clock.GetUtcNow();
        }
    }

    /// <summary>Forgets what instances that went silent for longer than the drop time (or said goodbye) reported.</summary>
    public void Forget(Func<string, DateTimeOffset, bool> gone)
    {
        lock (_gate)
        {
            foreach (var (instance, _) in _instances.Where(i => gone(i.Key, i.Value)).ToList())
            {
                _instances.Remove(instance);
                foreach (var (key, room) in _rooms.ToList())
                {
                    if (room.Remote.Remove(instance))
                    {
                        Recompute(key, room);
                    }
                }
            }
        }
    }

    public TimeSpan SilenceLimit => DropTime + TimeSpan.FromSeconds(2);

    /// <summary>What this instance reports for every room it has watchers of (for an instance that just started listening).</summary>
    public List<(DocumentKey Key, IReadOnlyCollection<string> Uids)> LocalRooms()
    {
        lock (_gate)
        {
            return _rooms.Select(r => (r.Key, (IReadOnlyCollection<string>)Present(r.Value))).Where(r => r.Item2.Count > 0).ToList();
        }
    }

    private void Seen(StoredDocument document)
    {
        // Every delivery passes here and the board has one lock: the players are read outside it, and the picture
        // is drawn again only when they changed (the other changes of the picture draw it themselves).
        var players = document.Exists ? document.Fields.TextArray(RoomRules.Players) ?? [] : [];
        lock (_gate)
        {
            if (_rooms.TryGetValue(document.Key, out var room) && !room.Players.SequenceEqual(players, StringComparer.Ordinal))
            {
                room.Players = players;
                Recompute(document.Key, room);
            }
        }
    }

    private void Dropped(DocumentKey key, string uid)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(key, out var room) && room.Leaving.Remove(uid, out var timer))
            {
                timer.Dispose();
                Changed(key, room);
            }
        }
    }

    private Room RoomOf(DocumentKey key)
    {
        if (!_rooms.TryGetValue(key, out var room))
        {
            room = new Room();
            _rooms[key] = room;
        }
        return room;
    }

    // This instance's own set changed: the others hear of it, and the picture is drawn again.
    private bool Changed(DocumentKey key, Room room)
    {
        var present = Present(room);
        if (!present.SetEquals(room.Published))
        {
            room.Published = present;
            _relay.Present(key, present);
        }
        return Recompute(key, room);
    }

    /// <summary>Tells the room's followers when the picture changed; true if it did.</summary>
    private bool Recompute(DocumentKey key, Room room)
    {
        var picture = Picture(room);
        var watching = Watching(room);
        var state = string.Join(",", picture.Select(p => p.Uid + (p.Connected ? "+" : "-"))) + "/" + watching;
        var changed = state != room.LastState;
        if (changed)
        {
            room.LastState = state;
            foreach (var listener in room.Listeners)
            {
                listener.Sender.Send(PresenceMessages.Presence(listener.WatchId, key, picture, watching));
            }
        }
        if (room.Local.Count == 0 && room.Leaving.Count == 0 && room.Listeners.Count == 0 && room.Remote.Count == 0)
        {
            _rooms.Remove(key);
        }
        return changed;
    }

    private void Broadcast(DocumentKey key, Room room, string uid, string phrase)
    {
        foreach (var listener in room.Listeners)
        {
            listener.Sender.Send(PresenceMessages.Phrase(listener.WatchId, key, uid, phrase));
        }
    }

    private static HashSet<string> Present(Room room) => [.. room.Local.Keys, .. room.Leaving.Keys];

    private static bool Connected(Room room, string uid) =>
        room.Local.ContainsKey(uid) || room.Leaving.ContainsKey(uid) || room.Remote.Values.Any(set => set.Contains(uid));

    private static List<(string Uid, bool Connected)> Picture(Room room) => room.Players.Select(p => (p, Connected(room, p))).ToList();

    private static int Watching(Room room)
    {
        var everyone = new HashSet<string>(Present(room), StringComparer.Ordinal);
        foreach (var set in room.Remote.Values)
        {
            everyone.UnionWith(set);
        }
        everyone.ExceptWith(room.Players);
        return everyone.Count;
    }

    /// <summary>One watch of one room on this instance.</summary>
    public sealed record Member(string Uid, string WatchId, DocumentKey Key, WatchSender Sender, bool WantsCompany);

    private sealed class Room
    {
        public Dictionary<string, int> Local { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, ITimer> Leaving { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, HashSet<string>> Remote { get; } = new(StringComparer.Ordinal);

        public List<Member> Listeners { get; } = [];

        public IReadOnlyList<string> Players { get; set; } = [];

        public HashSet<string> Published { get; set; } = new(StringComparer.Ordinal);

        public string? LastState { get; set; }
    }
}
