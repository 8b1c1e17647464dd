using Models;
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online;
using Stackline.Game.Online.Spectate;
using Stackline.Game.Screen;
using Stackline.Game.Tests.Screen;
using Stackline.Online;
using Stackline.Platform;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

public sealed class SpectatorTests
{
    [Fact]
    public async Task Two_spectators_one_from_the_start_one_mid_match_see_the_players_board_through_a_match_and_its_rematch_and_write_nothing()
    {
        await using var server = await ServerBackend.StartAsync();
        await using var spectators = new Spectators(server);
        var a = new OnlineDevice("a", server.Device("a")) { Network = server.Network };
        var b = new OnlineDevice("b", server.Device("b")) { Network = server.Network };
        var code = MeetInRoom(a, b);
        var early = spectators.Watch("s1", code);
        Assert.True(early.RunUntil(() => early.Device.InMatch && early.Sync.Watching > 0), "the first spectator opens the room's match: " + early.Tail);

        for (var match = 0; match < 2; match++)
        {
            Duel(a, b, match == 0 ? 0 : 1, match == 0 ? 1 : 0);
            var made = 0;
            PlayMoves(a, b, eachMove: (mover, other) =>
            {
                made++;
                Spectator? late = null;
                if (match == 0 && made == 3)
                {
                    // Joining mid-match: the room's three moves are replayed off screen before anything shows (so
                    // its turn has passed already; from the next move on it is compared like the other).
                    late = spectators.Watch("s2", code);
                    Assert.True(late.RunUntil(() => late.Device.InMatch && late.Sync.Applied == 3), "the late spectator catches up");
                    Assert.Contains(late.Device.Lines, l => l.StartsWith($"Spectating room {code}, match 0: 3 moves replayed", StringComparison.Ordinal));

                    // Its last-move line is the players' (it was empty, and an undo next named no card).
                    Assert.Equal(LastMove(other), LastMove(late.Device));
                }

                foreach (var s in spectators.All.Where(s => s != late))
                {
                    Assert.True(s.RunUntil(() => s.Sync.Applied == other.Sync.applied), $"{s.Device.Name} sees move {made}");
                    Assert.Equal(mover.Fingerprint(), s.Device.Fingerprint());
                }
            });

            // The end: every spectator holds the same finished match and logs the same last line as the players.
            Assert.True((a, b).RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10), "both end screens open");
            var over = a.Lines.Last(l => l.StartsWith("Match over", StringComparison.Ordinal));
            foreach (var s in spectators.All)
            {
                Assert.True(s.RunUntil(() => s.Device.View.winnerPanel!.ActiveSelf), $"{s.Device.Name} shows the end screen");
                Assert.Equal(a.Fingerprint(), s.Device.Fingerprint());
                Assert.Equal(over, s.Device.Lines.Last(l => l.StartsWith("Match over", StringComparison.Ordinal)));
                Assert.False(s.Device.View.rematchElements!.ActiveInHierarchy, "a spectator is offered no rematch");
                Assert.True(s.RunUntil(() => !s.Device.Find("Box/PlayAgain").ActiveSelf), "nor a match of his own");
            }

            if (match == 0)
            {
                // The rematch: the room carries the next counter, and the spectators deal the same new cards.
                a.Click(a.View.rematchButton!.Owner);
                b.Click(b.View.rematchButton!.Owner);
                Assert.True((a, b).RunUntil(() => a.Store.GetInt("MatchCount") == 1 && b.Store.GetInt("MatchCount") == 1 && a.InMatch && b.InMatch), "both reload for the rematch");
                Assert.Equal("1", server.Peek(code, a).Fields[RoomExtras.MatchCounter].AsText);
                foreach (var s in spectators.All)
                {
                    Assert.True(s.RunUntil(() => s.Device.InMatch && s.Device.Lines.Any(l => l.StartsWith($"Spectating room {code}, match 1", StringComparison.Ordinal))), $"{s.Device.Name} follows into the rematch");
                }
            }
        }

        // One who comes after the rematch's end deals its cards, replays its moves and ends as the players did (a
        // match the moves had ended was replayed whole off screen: the board finished, no end screen shown).
        var after = spectators.Watch("s3", code);
        Assert.True(after.RunUntil(() => after.Device.InMatch && after.Device.View.winnerPanel!.ActiveSelf), "a spectator after the end shows it: " + after.Tail);
        Assert.Contains(after.Device.Lines, l => l.StartsWith($"Spectating room {code}, match 1: ", StringComparison.Ordinal));
        Assert.Equal(a.Fingerprint(), after.Device.Fingerprint());
        Assert.Equal(a.Lines.Last(l => l.StartsWith("Match over", StringComparison.Ordinal)), after.Device.Lines.Single(l => l.StartsWith("Match over", StringComparison.Ordinal)));
        Assert.All(spectators.All, s => Assert.Equal(0, s.Writes.Count));
        Assert.Equal(2, server.Peek(code, a).Players.Count);
    }

    [Fact]
    public async Task The_lobby_watches_by_a_typed_code_a_room_its_creator_closed_refuses_and_the_code_is_copied_and_pasted()
    {
        await using var server = await ServerBackend.StartAsync();
        await using var spectators = new Spectators(server);
        var a = new OnlineDevice("a", server.Device("a")) { Network = server.Network };
        var fan = spectators.Lobby("fan");
        a.Click("MainPanel/Online");
        (a, a).Run(0.5);
        a.Click("Choice/Create");
        Assert.True((a, a).RunUntil(() => a.Lobby.RoomReady), "the room is made");
        var code = a.Lobby.matchCode;

        // Copy puts the code on the clipboard; Paste in another lobby's join field types it there.
        a.Click("RoomCode/CopyCode");
        Assert.Equal(code, a.Host.Input.Clipboard);
        fan.Device.Host.Input.Clipboard = " " + code.ToLowerInvariant() + "\n";
        fan.Device.Click("MainPanel/Online");
        fan.Device.Host.RunFrames(60);
        fan.Device.Click("Choice/Join");
        fan.RunUntil(() => fan.Device.Find("PasteCode").ActiveInHierarchy);
        fan.Device.Click("PasteCode");
        Assert.Equal(code, fan.Device.Lobby.joinMatchField!.Value);
        fan.Device.Click("Join/Back");
        fan.Device.Host.RunFrames(30);

        // Closed by its creator: the room refuses to be watched, and the lobby says so.
        a.Click("RoomCode/Spectators");
        Assert.True((a, a).RunUntil(() => server.Peek(code, a).IsClosed()), "the room is closed to spectators");
        fan.Device.Click("Choice/Watch");
        fan.Device.TypeCode(code);
        fan.Device.Click("WatchGroup/WatchRoom");
        Assert.True(fan.RunUntil(() => fan.Device.Lines.Contains($"Watch: room {code} is closed to spectators")), fan.Tail);
        Assert.Equal("MainScene", fan.Device.Scene);
        Assert.Equal("^spectate_refused", fan.Device.Find("Status").GetComponent<Stackline.Engine.LocalizedText>()!.Key);

        // Open again: the same code opens the room's match, which waits for its first move.
        a.Click("RoomCode/Spectators");
        Assert.True((a, a).RunUntil(() => !server.Peek(code, a).IsClosed()), "the room is open again");
        fan.Device.Click("WatchGroup/WatchRoom");
        Assert.True(fan.RunUntil(() => fan.Device.InMatch && fan.Sync.Watching == 1), fan.Tail);

        // A spectator is no player: the room is still joinable, and the creator may start once the second is in.
        var b = new OnlineDevice("b", server.Device("b")) { Network = server.Network };
        b.Click("MainPanel/Online");
        (a, b).Run(1.0);
        b.Click("Choice/Join");
        (a, b).Run(0.5);
        b.TypeCode(code);
        Assert.True((a, b).RunUntil(() => b.Find("Join/JoinRoom").GetComponent<Button>()!.Interactable), "the room with a spectator can be joined");
        b.Click("Join/JoinRoom");
        Assert.True((a, b).RunUntil(() => a.Find("Create/Start").GetComponent<Button>()!.Interactable), "the creator may start");
        Assert.Equal(2, server.Peek(code, a).Players.Count);
        Assert.Equal(0, fan.Writes.Count);
    }

    // The spectator ran its own move timer and never read the room's claim or forfeit: it could end a match the
    // players played on, or name the other winner when a player left.
    [Theory]
    [InlineData(VerdictReason.MoveTimer)]
    [InlineData(VerdictReason.Forfeit)]
    [InlineData(VerdictReason.DuelLimit)]
    public async Task A_spectator_ends_a_match_the_room_decides_by_a_timeout_claim_or_a_forfeit_as_the_players_do(VerdictReason reason)
    {
        await using var server = await ServerBackend.StartAsync();
        await using var spectators = new Spectators(server);
        var a = new OnlineDevice("a", server.Device("a")) { Network = server.Network };
        var b = new OnlineDevice("b", server.Device("b")) { Network = server.Network };
        var code = MeetInRoom(a, b);
        var s = spectators.Watch("s1", code);
        Assert.True(s.RunUntil(() => s.Device.InMatch && s.Sync.Watching > 0), s.Tail);
        var moves = reason == VerdictReason.DuelLimit ? 0 : 2;
        OnlineDevice reference = a;
        string why;
        if (reason == VerdictReason.DuelLimit)
        {
            // ORANGE never picks: BLUE's screen claims the bout in the room, and the spectator, which shows no duel,
            // ends with the players when the claim is there.
            Assert.True((a, b).RunUntil(() => PanelOpen(a) && PanelOpen(b)), "both duel panels take picks");
            a.Pick(0);
            (a, b).Run(DuelClock.OnlineBoutLimit + 1);
            Assert.True((a, b).RunUntil(() => a.State.winner && b.State.winner), "both players end by the claim");
            why = "ORANGE did not pick in time";
        }
        else
        {
            Duel(a, b, 0, 1);
            PlayMoves(a, b, moves: 2);
            Assert.True(s.RunUntil(() => s.Sync.Applied == 2 && s.Device.State.turn == a.State.turn), "the spectator sees both moves");
            var onTurn = a.State.GetCurrentPlayer().playerColor == a.View.localPlayer ? a : b;
            if (reason == VerdictReason.Forfeit)
            {
                // The player not on turn leaves: the one on turn wins, where the spectator's own clock would have
                // given the match to the other.
                var leaver = onTurn == a ? b : a;
                reference = onTurn;
                why = $"{leaver.View.localPlayer} left the match";
                leaver.Click("PauseButton");
                leaver.Click(leaver.Find("PausePanel/Box/Entry4"));
                leaver.Click(leaver.Find("PausePanel/LeaveConfirm/Box/LeaveYes"));
                Assert.True((a, b).RunUntil(() => leaver.Scene == "MainScene" && onTurn.State.winner, 5), "the stayer wins as soon as the other left");
            }
            else
            {
                // The spectator's clock runs past the limit first: it shows the time, the room ends the match.
                s.Device.Host.RunFrames((int)((MoveTimer.Limit + 1) * 60));
                Assert.False(s.Device.State.winner, "the spectator ends nothing by its own clock");
                (a, b).Run(MoveTimer.Limit + 1);
                Assert.True((a, b).RunUntil(() => a.State.winner && b.State.winner), "both players end by the claim");
                why = $"{onTurn.View.localPlayer} ran out of time";
            }
        }

        if (reason != VerdictReason.Forfeit)
        {
            Assert.Equal(a.Fingerprint(), b.Fingerprint());
            Assert.Equal(Over(a), Over(b));
            Assert.Equal(EndLine(a), EndLine(b));
        }

        var over = Over(reference);
        Assert.Contains(", position ", over, StringComparison.Ordinal);
        var late = reason == VerdictReason.Forfeit ? null : spectators.Watch("s2", code);
        foreach (var watcher in late == null ? new[] { s } : new[] { s, late })
        {
            Assert.True(watcher.RunUntil(() => watcher.Device.InMatch && watcher.Device.View.winnerPanel!.ActiveSelf), $"{watcher.Device.Name} shows the end screen: " + watcher.Tail);
            Assert.Equal(over, Over(watcher.Device));
            Assert.Equal(reference.Fingerprint(), watcher.Device.Fingerprint());
            Assert.Equal(EndLine(reference), EndLine(watcher.Device));
            Assert.Equal(reason, watcher.Sync.Verdict?.Reason);
            Assert.Contains(why, watcher.Device.Lines);
            Assert.Contains(why, reference.Lines);
            Assert.False(watcher.Sync.Abandoned, "a room deleted after the verdict changes nothing");
        }

        if (late != null)
        {
            // Joined after the end: the room's moves replayed, then its claim, with the result it keeps.
            Assert.Contains(late.Device.Lines, l => l.StartsWith($"Spectating room {code}, match 0: {moves} moves replayed", StringComparison.Ordinal));
            Assert.NotNull(server.Peek(code, a).Result);
        }

        Assert.All(spectators.All, x => Assert.Equal(0, x.Writes.Count));
    }

    private static string LastMove(OnlineDevice d) => d.Host.Engine.Scenes.FindObjectOfType<LastMoveText>()!.Line;

    private static string Over(OnlineDevice d) => d.Lines.Single(l => l.StartsWith("Match over: ", StringComparison.Ordinal));

    private static string? EndLine(OnlineDevice d) => d.View.Parts.EndScreen?.NoCardsWin.GetComponent<LocalizedText>()?.Key;

    /// <summary>Spectator devices on the real server, each with its own client (untracked: the players' clocks never wait on them).</summary>
    private sealed class Spectators(ServerBackend server) : IAsyncDisposable
    {
        private readonly List<RoomsClient> _clients = [];

        public List<Spectator> All { get; } = [];

        /// <summary>A device at the main menu, to go to the lobby by its buttons.</summary>
        public Spectator Lobby(string name) => Make(name, null);

        public Spectator Watch(string name, string code) => Make(name, LobbyStart.Parse("watch", () => code));

        private Spectator Make(string name, LobbyStart? start)
        {
            WriteCounter? counter = null;
            var device = new OnlineDevice(name, engine =>
            {
                var retry = new RetrySettings { FirstDelay = TimeSpan.FromMilliseconds(50), ReconnectFirstDelay = TimeSpan.FromMilliseconds(50) };
                var client = new RoomsClient(server.Address, new MemoryCredentialStore(), engine.MainThread, engine.Log, retry);
                _clients.Add(client);
                counter = new WriteCounter(client.Services.Db);
                return client.Services with { Db = counter };
            }, start: start);
            var spectator = new Spectator(device, counter!);
            All.Add(spectator);
            return spectator;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var client in _clients)
            {
                await client.DisposeAsync();
            }
        }
    }

    public sealed record Spectator(OnlineDevice Device, WriteCounter Writes)
    {
        public string Tail => string.Join("\n", Device.Lines.TakeLast(25));

        public SpectatorSync Sync => Device.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!;

        /// <summary>Frames of this device alone until the condition holds; the server answers in real time meanwhile.</summary>
        public bool RunUntil(Func<bool> condition, double seconds = 120)
        {
            var limit = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
            while (!Safe(condition) && DateTime.UtcNow < limit)
            {
                Device.Host.RunFrames(1);
                Thread.Sleep(1);
            }

            return Safe(condition);
        }

        private static bool Safe(Func<bool> condition)
        {
            try
            {
                return condition();
            }
            catch (NullReferenceException)
            {
                // The scene is being replaced: not there yet.
                return false;
            }
        }
    }

    /// <summary>Counts every write and delete a device makes to the room database; a spectator must make none.</summary>
    public sealed class WriteCounter(IDocumentDatabase inner) : IDocumentDatabase
    {
        public int Count { get; private set; }

        public void Write(DocumentPath path, DocumentWrite write, Action<WriteResult>? done = null)
        {
            Count++;
            inner.Write(path, write, done);
        }

        public void Delete(DocumentPath path, Action<WriteResult>? done = null)
        {
            Count++;
            inner.Delete(path, done);
        }

        public void Read(DocumentPath path, Action<ReadResult> done) => inner.Read(path, done);

        public IWatchRegistration Watch(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<string>? onError = null) =>
            inner.Watch(path, onSnapshot, onError);
    }
}
