/*
 * Checks that the notice of a lost opponent disappears once a match is over, whichever of three
 * ways it ended. Two players and a spectator share one in-memory database and one HeldCompany,
 * through which the test itself reports who is connected. The test makes ORANGE drop, sees the
 * notice on both watching screens, ends the match, and then expects the notice gone although the
 * opponent is still away. RunUntil steps all the devices together, so they stay on the same frame.
 */
using Stackline.Engine;
using Stackline.Game.App;
using Stackline.Game.Online.Company;
using Stackline.Game.Online.Spectate;
using Stackline.Online;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>The presence notice on a player's screen and a spectator's once the match is over, on the in-memory room database.</summary>
public sealed class CompanyAfterTheMatchTests
{
    /// <summary>
    /// One database for all the devices, each reaching it through its own main thread; this is what
    /// lets them meet in a room without a server.
    /// </summary>
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());
    private readonly HeldCompany _company = new();

    // "ORANGE lost the connection: waiting (57 s)" stood over a match that had ended (abandoned with the room, won
    // by the opponent's leave, or played out), on the player's screen and on a spectator's: nothing waited any more.
    [Theory]
    [InlineData("room gone")]
    [InlineData("leave")]
    [InlineData("played out")]
    public void The_opponents_lost_connection_notice_goes_once_the_match_has_ended(string ending)
    {
        var (a, b) = (Device("a"), Device("b"));
        var code = MeetInRoom(a, b);
        var s = Spectator("s", code);
        var all = new[] { a, b, s };
        Assert.True(RunUntil(all, () => s.InMatch), "the spectator watches");
        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        var watched = s.Host.Engine.Scenes.FindObjectOfType<SpectatorSync>()!;
        // Report reaches only the screens following at that moment, so all three must have
        // registered first. The spectator's count of 2 matches the two moves just played.
        Assert.True(RunUntil(all, () => _company.Following == 3 && watched.Applied == 2), "all three follow the room's company, the spectator has both moves");
        // Both players are reported present before "uid-b" is reported gone, so the screens see a
        // connection that is lost, not one that was never there.
        _company.Report(new RoomPresence([new PlayerPresence("uid-a", true), new PlayerPresence("uid-b", true)], 0));
        _company.Report(new RoomPresence([new PlayerPresence("uid-a", true), new PlayerPresence("uid-b", false)], 0));
        // The condition never holds, so this simply runs 0.1 s of game time, which is 6 frames;
        // the result is of no interest.
        RunUntil(all, () => false, 0.1);
        var seen = a.Host.Engine.Scenes.FindObjectOfType<MatchCompany>()!;
        // Only the start is compared, because the seconds left follow it and keep changing.
        Assert.StartsWith(LostLine, seen.notice!.Value, StringComparison.Ordinal);
        Assert.StartsWith(LostLine, SpectatorStatus(s), StringComparison.Ordinal);

        switch (ending)
        {
            case "room gone":
                // Removing the room's document is what both the player and the spectator must take
                // as the match being abandoned.
                _db.Delete(new DocumentPath(RoomFields.Collection, code));
                Assert.True(RunUntil(all, () => a.Sync.Abandoned && watched.Abandoned, 2), "the match is abandoned");
                break;
            case "leave":
                // The leave goes through the pause menu and its confirmation, as a player's would.
                b.Click("PauseButton");
                b.Click(b.Find("PausePanel/Box/Entry4"));
                b.Click(b.Find("PausePanel/LeaveConfirm/Box/LeaveYes"));
                Assert.True(RunUntil(all, () => a.State.winner, 5), "BLUE wins by the leave");
                break;
            default:
                // Called without a number of moves, this plays on until the match is decided.
                PlayMoves(a, b);
                Assert.True(RunUntil(all, () => a.State.winner && s.State.winner, 10), "the match is over on the player's screen and the spectator's");
                break;
        }

        RunUntil(all, () => false, 0.5);
        // The link is still lost, so the notice went because the match ended, not because the
        // opponent came back.
        Assert.Equal(OpponentLink.Lost, seen.Link);
        Assert.Equal((string.Empty, false), (seen.notice.Value, seen.plate!.ActiveSelf));
        Assert.DoesNotContain(LostLine, SpectatorStatus(s), StringComparison.Ordinal);
    }

    private const string LostLine = "ORANGE lost the connection: waiting (";

    private static string SpectatorStatus(OnlineDevice s) => s.Find("SpectatorBar/SpectatorPlate/Status").GetComponent<Text>()!.Value;

    /// <summary>Steps every device a frame at a time until the condition holds; false if it never did within <paramref name="seconds"/> of game time.</summary>
    private static bool RunUntil(OnlineDevice[] devices, Func<bool> condition, double seconds = 10)
    {
        for (var i = 0; i < (int)(seconds * 60) && !condition(); i++)
        {
            foreach (var d in devices)
            {
                d.Host.RunFrames(1);
            }
        }

        return condition();
    }

    /// <summary>
    /// Signs in under its own "uid-" name like a player, but starts in "watch" mode with the room's
    /// code, so it joins as a spectator.
    /// </summary>
    private OnlineDevice Spectator(string name, string code) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)) { Company = _company },
            start: LobbyStart.Parse("watch", () => code));

    private OnlineDevice Device(string name) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)) { Company = _company });

    /// <summary>A room's company whose presence the test reports, to every screen that follows it.</summary>
    private sealed class HeldCompany : IRoomCompany
    {
        /// <summary>
        /// Stopped registrations stay in the list; Following and Report pass over them.
        /// </summary>
        private readonly List<(Follow Registration, Action<RoomPresence> OnPresence)> _follows = [];

        public int Following => _follows.Count(f => !f.Registration.IsStopped);

        public ICompanyRegistration Follow(DocumentPath path, bool spectator, Action<RoomPresence> onPresence, Action<RoomPhrase> onPhrase,
            Action<string>? onRefused = null)
        {
            var follow = new Follow(path);
            _follows.Add((follow, onPresence));
            return follow;
        }

        public void Report(RoomPresence presence)
        {
            // The copy is needed because a callback may start a new Follow, and adding to the list
            // while it is being read would throw.
            foreach (var (registration, onPresence) in _follows.Where(f => !f.Registration.IsStopped).ToList())
            {
                onPresence(presence);
            }
        }
    }

    private sealed class Follow(DocumentPath path) : ICompanyRegistration
    {
        public DocumentPath Path => path;

        public bool IsStopped { get; private set; }

        public void Stop() => IsStopped = true;

        /// <summary>
        /// Phrases play no part in these tests, so nothing is sent and no refusal is reported.
        /// </summary>
        public void Say(string phrase, Action<string>? refused = null)
        {
        }
    }
}
