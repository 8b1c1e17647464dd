namespace Stackline.Platform.Online;

/// <summary>
/// One device's client of the room server: its sign-in and its room database, over HTTP and one watch socket.
/// The refresh credential is kept in <paramref name="credentials"/>, so a data folder is one user. The first request
/// runs <paramref name="prepareServer"/> (the start of an embedded server) and every request waits for it, whatever its outcome.
/// </summary>
public sealed class RoomsClient : IAsyncDisposable
{
    private readonly RoomsSession _session;
    private readonly RoomsDatabase _db;
    private readonly Func<string?> _serverNotice;

    public RoomsClient(RoomServerAddress address, ICredentialStore credentials, IMainThreadDispatcher mainThread, ILog log,
        RetrySettings? retry = null, HttpMessageHandler? handler = null, Func<Task>? prepareServer = null, Func<string?>? serverNotice = null)
    {
        Address = address;
        _serverNotice = serverNotice ?? (() => null);
        _session = new RoomsSession(address, credentials, log, retry ?? new RetrySettings(), handler, prepareServer);
        _db = new RoomsDatabase(_session, mainThread, log);
        Auth = new RoomsSignIn(_session, log);
        Anyone = new AnyoneClient(_session, mainThread, log);
    }

    public RoomServerAddress Address { get; }

    public IAnonymousSignIn Auth { get; }

    public IDocumentDatabase Db => _db;

    public IPlayAnyone Anyone { get; }

    public OnlineServices Services => new(Auth, Db) { Company = _db, Anyone = Anyone, ServerNotice = _serverNotice };

    /// <summary>How many times the watch socket has connected: 1 plus the reconnections.</summary>
    public int WatchConnections => _db.WatchConnections;

    public async ValueTask DisposeAsync()
    {
        await _db.DisposeAsync();
        _session.Dispose();
    }
}
