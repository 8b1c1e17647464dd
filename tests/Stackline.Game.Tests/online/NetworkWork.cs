using Stackline.Platform.Online;

namespace Stackline.Game.Tests.Online;

/// <summary>
/// What the devices of one test have asked of a real room server and not yet been given: sign-ins, reads, writes
/// and deletes whose answers have not reached the game, and watches that have not yet delivered the newest version
/// any answer showed. Two-device tests hold the devices' manual clocks while work is outstanding, so game time
/// passes between the network's events as it does over the in-memory database, however slow the machine is.
/// </summary>
public sealed class NetworkWork
{
    private readonly object _gate = new();
    private readonly Dictionary<DocumentPath, long> _newest = [];
    private readonly List<TrackedWatch> _watches = [];
    private int _requests;
    private int _signIns;

    /// <summary>The device's services, with every call counted here until its answer has been handed to the game.</summary>
    public OnlineServices Track(OnlineServices services) =>
        new(new TrackedSignIn(this, services.Auth), new TrackedDatabase(this, services.Db)) { Company = services.Company, Anyone = services.Anyone };

    /// <summary>
    /// While set, the clocks are not held for the network: a fault test lets game time pass while the server is
    /// down, stalled or cut off, and waits for the events it expects itself.
    /// </summary>
    public bool Ignored { get; set; }

    public bool Settled
    {
        get
        {
            lock (_gate)
            {
                return Ignored || _requests == 0 && _signIns == 0 && _watches.All(CaughtUp);
            }
        }
    }

    /// <summary>What is still outstanding, for a failure message.</summary>
    public string Outstanding
    {
        get
        {
            lock (_gate)
            {
                var watches = _watches.Where(w => !CaughtUp(w))
                    .Select(w => $"watch of {w.Path} at {(w.Delivered ? "v" + w.Version : "no snapshot")} of v{_newest.GetValueOrDefault(w.Path)}");
                return string.Join("; ", new[] { $"{_requests} requests", $"{_signIns} sign-ins" }.Concat(watches));
            }
        }
    }

    private bool CaughtUp(TrackedWatch w) =>
        w.Inner is { IsStopped: true } || w.Refused || (w.Delivered && w.Version >= _newest.GetValueOrDefault(w.Path));

    private void Begin(ref int counter)
    {
        lock (_gate)
        {
            counter++;
        }
    }

    private void End(ref int counter, DocumentPath? path = null, long version = 0)
    {
        lock (_gate)
        {
            counter--;
            if (path is { } p)
            {
                Saw(p, version);
            }
        }
    }

    private void Saw(DocumentPath path, long version)
    {
        if (version > _newest.GetValueOrDefault(path))
        {
            _newest[path] = version;
        }
    }

    private sealed class TrackedSignIn(NetworkWork work, IAnonymousSignIn inner) : IAnonymousSignIn
    {
        public string? UserId => inner.UserId;

        public void Authenticate(Action<SignInResult> done)
        {
            work.Begin(ref work._signIns);
            inner.Authenticate(result =>
            {
                try
                {
                    // The game's follow-up requests are counted before the sign-in stops counting.
                    done(result);
                }
                finally
                {
                    work.End(ref work._signIns);
                }
            });
        }
    }

    private sealed class TrackedDatabase(NetworkWork work, IDocumentDatabase inner) : IDocumentDatabase, IRoomConnection
    {
        public bool Connected => inner is not IRoomConnection connection || connection.Connected;

        public void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null) =>
            inner.Write(path, write, Finish(path, done));

        public void Delete(DocumentPath path, Action<WriteResult>? done = null) =>
            inner.Delete(path, Finish(path, done));

        public void Read(DocumentPath path, Action<ReadResult> done)
        {
            work.Begin(ref work._requests);
            inner.Read(path, result =>
            {
                try
                {
                    done(result);
                }
                finally
                {
                    work.End(ref work._requests, path, result.Snapshot?.Version ?? 0);
                }
            });
        }

        public IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null)
        {
            var tracked = new TrackedWatch(path);
            lock (work._gate)
            {
                work._watches.RemoveAll(w => w.Inner is { IsStopped: true });
                work._watches.Add(tracked);
            }

            tracked.Inner = inner.Watch(
                path,
                snapshot =>
                {
                    try
                    {
                        onSnapshot(snapshot);
                    }
                    finally
                    {
                        lock (work._gate)
                        {
                            tracked.Delivered = true;
                            tracked.Version = Math.Max(tracked.Version, snapshot.Version);
                            work.Saw(path, snapshot.Version);
                        }
                    }
                },
                reason =>
                {
                    try
                    {
                        onError?.Invoke(reason);
                    }
                    finally
                    {
                        lock (work._gate)
                        {
                            tracked.Refused = true;
                        }
                    }
                });
            return tracked.Inner;
        }

        private Action<WriteResult> Finish(DocumentPath path, Action<WriteResult>? done)
        {
            work.Begin(ref work._requests);
            return result =>
            {
                try
                {
                    done?.Invoke(result);
                }
                finally
                {
                    work.End(ref work._requests, path, result.Succeeded ? result.Version : 0);
                }
            };
        }
    }

    private sealed class TrackedWatch(DocumentPath path)
    {
        public DocumentPath Path { get; } = path;

        public IWatchRegistration? Inner { get; set; }

        public bool Delivered { get; set; }

        public long Version { get; set; }

        public bool Refused { get; set; }
    }
}
