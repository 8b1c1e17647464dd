/*
 * Runs real clients against a server started for each test and checks presence, phrases and
 * pairing between devices. Callbacks arrive on a device's own dispatcher, so CompanyRecorder
 * queues them and the test awaits them in its own time. In the presence test orange connects
 * through a relay that can be cut while blue connects directly, which leaves blue able to watch
 * orange drop out and return. Waits are bounded by Await.Limit, so a missing event fails a test
 * instead of hanging it.
 */
using Stackline.Online.Tests.Support;
using Stackline.Platform.Online;
using Stackline.TestSupport;

namespace Stackline.Online.Tests.Client;

/// <summary>The room's company through the real client: presence across a network cut, phrases, play anyone.</summary>
public sealed class CompanyTests : IAsyncLifetime
{
    private const string Rooms = "RoomIDs";
    private ServerBackend _server = null!;

    /// <summary>
    /// The short drop time makes a cut show in the presence soon. The phrase wait of 600 seconds
    /// far outlasts the test, so each phrase after orange's first falls inside it.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ServerBackend.StartAsync(("Rooms:PresenceDropSeconds", "0.5"), ("Rooms:PhraseSeconds", "600"));

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_cut_through_the_relay_is_reported_and_the_reconnection_reported_back_and_a_phrase_flood_is_refused()
    {
        await using var proxy = new CuttableProxy(_server.Address);
        var orangeClient = _server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher("orange"), proxy.Address);
        var orange = await _server.SignedInAsync(orangeClient);
        var blue = await _server.NewDeviceAsync();
        var id = RoomIds.New();
        Assert.True((await blue.WriteAsync(Rooms, id, Room(blue))).Succeeded);
        // Orange enters by writing itself into Players beside blue, which has to come before it
        // follows the room.
        Assert.True((await orange.WriteAsync(Rooms, id, new Fields { ["Players"] = new[] { blue.Uid, orange.Uid } })).Succeeded);

        var blueSees = new CompanyRecorder();
        var blueFollow = Follow(blue, id, blueSees);
        // Orange is already a player here but does not follow yet: being listed in the room is not
        // the same as being present.
        await blueSees.PresenceAsync(p => p.IsConnected(blue.Uid) && !p.IsConnected(orange.Uid));
        // Orange follows through the relay: its presence and its phrases go through the one socket that is cut.
        var orangeSees = new CompanyRecorder();
        var orangeFollow = Follow(orange, id, orangeSees);
        await blueSees.PresenceAsync(p => p.IsConnected(orange.Uid));

        proxy.Cut();
        // The drop must be seen before the relay is restored, or the cut could pass unnoticed and
        // the next wait would prove nothing.
        await blueSees.PresenceAsync(p => !p.IsConnected(orange.Uid));
        proxy.Restore();
        await blueSees.PresenceAsync(p => p.IsConnected(orange.Uid));
        await orangeSees.PresenceAsync(p => p.IsConnected(orange.Uid) && p.IsConnected(blue.Uid));

        await OnMain(orange, () => orangeFollow.Say("well_played"));
        Assert.Equal(new RoomPhrase(orange.Uid, "well_played"), await blueSees.PhraseAsync());
        // A recorder of its own keeps the refusals given to Say apart from those given to the
        // follow.
        var refusals = new CompanyRecorder();
        for (var i = 0; i < 5; i++)
        {
            await OnMain(orange, () => orangeFollow.Say("oops", refusals.Refused));
        }

        // Each call takes one entry from the queue, so five calls need five refusals, one for each
        // phrase sent.
        for (var i = 0; i < 5; i++)
        {
            Assert.Contains("one phrase every", await refusals.RefusalAsync());
        }

        blueFollow.Stop();
        orangeFollow.Stop();
    }

    [Fact]
    public async Task Two_devices_asking_to_play_anyone_are_paired_with_each_other_and_a_leave_is_answered()
    {
        // Each client has its own credentials and dispatcher, so the server sees two separate
        // devices.
        var clients = Enumerable.Range(0, 2).Select(i => _server.NewClient(new MemoryCredentialStore(), new ThreadDispatcher("anyone " + i))).ToArray();
        foreach (var client in clients)
        {
            await _server.SignedInAsync(client);
        }

        // Both ask at once because neither can be paired until the other has asked.
        var answers = await Task.WhenAll(clients.Select(c => AskUntilAnsweredAsync(c.Anyone, 8)));
        Assert.All(answers, a => Assert.Equal(AnyoneStatus.Paired, a.Status));
        Assert.Equal(answers[0].Code, answers[1].Code);
        // Both hold the same room code, and exactly one of them is told to create the room.
        Assert.NotEqual(answers[0].Creates, answers[1].Creates);

        var left = new TaskCompletionSource<AnyoneAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
        clients[0].Anyone.Leave(left.SetResult);
        Assert.Equal(AnyoneStatus.Left, (await left.Task.WaitAsync(Await.Limit)).Status);
    }

    // Asks again while the answer is "still waiting", as the lobby does: on a loaded machine one device's ask could
    // end before the other's came, and the test failed with nobody at fault.
    private static async Task<AnyoneAnswer> AskUntilAnsweredAsync(IPlayAnyone anyone, double seconds)
    {
        // The deadline is looked at only after an answer, and a last ask may start just before it,
        // so the whole can take up to about twice Await.Limit. Past the deadline a Waiting answer
        // is returned as it is and fails the caller's check for Paired.
        var deadline = DateTime.UtcNow + Await.Limit;
        while (true)
        {
            // A completion source takes one result, so each ask gets a new one. Asynchronous
            // continuations keep the test's next steps off the thread that delivers the answer.
            var answer = new TaskCompletionSource<AnyoneAnswer>(TaskCreationOptions.RunContinuationsAsynchronously);
            anyone.Ask(seconds, answer.SetResult);
            var got = await answer.Task.WaitAsync(Await.Limit);
            if (got.Status != AnyoneStatus.Waiting || DateTime.UtcNow > deadline)
            {
                return got;
            }
        }
    }

    private static ICompanyRegistration Follow(Device device, string id, CompanyRecorder recorder) =>
        ((IRoomCompany)device.Db).Follow(new DocumentPath(Rooms, id), false, recorder.Presence, recorder.Phrase, recorder.Refused);

    /// <summary>
    /// Completes only after the action has run on the device's main dispatcher, since done is
    /// called behind it.
    /// </summary>
    private static Task OnMain(Device device, Action action) =>
        Await.OnMain<bool>(device, done => device.Main.Post(() =>
        {
            action();
            done(true);
        }));

    private static Fields Room(Device creator) => new()
    {
        ["creator"] = creator.Uid,
        ["hasStarted"] = false,
        ["Players"] = new[] { creator.Uid },
        ["actions"] = Array.Empty<string>(),
        ["hostIsBlue"] = false,
        ["DateTime"] = DateTimeOffset.UtcNow,
    };

    /// <summary>What a follow delivered, in order, taken by tests as it comes.</summary>
    private sealed class CompanyRecorder
    {
        /// <summary>
        /// One queue for each kind of event, so waiting for a phrase does not use up presences.
        /// They are unbounded, so TryWrite succeeds at once and a callback never blocks the
        /// dispatcher.
        /// </summary>
        private readonly System.Threading.Channels.Channel<RoomPresence> _presence = System.Threading.Channels.Channel.CreateUnbounded<RoomPresence>();
        private readonly System.Threading.Channels.Channel<RoomPhrase> _phrases = System.Threading.Channels.Channel.CreateUnbounded<RoomPhrase>();
        private readonly System.Threading.Channels.Channel<string> _refusals = System.Threading.Channels.Channel.CreateUnbounded<string>();

        public void Presence(RoomPresence p) => _presence.Writer.TryWrite(p);

        public void Phrase(RoomPhrase p) => _phrases.Writer.TryWrite(p);

        public void Refused(string reason) => _refusals.Writer.TryWrite(reason);

        /// <summary>
        /// Reads and discards presences until one fits, so a later call sees only what came after
        /// it. The limit covers the whole wait, not each read, and ends it with a cancellation
        /// exception.
        /// </summary>
        public async Task PresenceAsync(Func<RoomPresence, bool> want)
        {
            using var limit = new CancellationTokenSource(Await.Limit);
            while (!want(await _presence.Reader.ReadAsync(limit.Token)))
            {
            }
        }

        public async Task<RoomPhrase> PhraseAsync()
        {
            using var limit = new CancellationTokenSource(Await.Limit);
            return await _phrases.Reader.ReadAsync(limit.Token);
        }

        public async Task<string> RefusalAsync()
        {
            using var limit = new CancellationTokenSource(Await.Limit);
            return await _refusals.Reader.ReadAsync(limit.Token);
        }
    }
}
