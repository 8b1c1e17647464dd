using Stackline.Game.Online.Company;
using Stackline.Online;
using Stackline.Platform.Online;
using Stackline.TestSupport;
using Stackline.TestSupport.Online;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>The opponent's presence notice on a player's screen once the match is over, on the in-memory room database.</summary>
public sealed class CompanyAfterTheMatchTests
{
    private readonly MemoryDocumentDatabase _db = new(new ManualDispatcher());
    private readonly HeldCompany _company = new();

    // "ORANGE lost the connection: waiting (57 s)" stood over a match that had ended: abandoned with the room, or
    // won by the opponent's leave, nothing waited for him any more.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opponents_lost_connection_notice_goes_once_the_match_has_ended(bool roomGone)
    {
        var (a, b) = (Device("a"), Device("b"));
        var both = (a, b);
        var code = MeetInRoom(a, b);
        Duel(a, b, 0, 1);
        PlayMoves(a, b, moves: 2);
        Assert.True(both.RunUntil(() => _company.Following == 2), "both screens follow the room's company");
        _company.Report(new RoomPresence([new PlayerPresence("uid-a", true), new PlayerPresence("uid-b", true)], 0));
        _company.Report(new RoomPresence([new PlayerPresence("uid-a", true), new PlayerPresence("uid-b", false)], 0));
        both.Run(0.1);
        var seen = a.Host.Engine.Scenes.FindObjectOfType<MatchCompany>()!;
        Assert.StartsWith("ORANGE lost the connection: waiting (", seen.notice!.Value, StringComparison.Ordinal);

        if (roomGone)
        {
            _db.Delete(new DocumentPath(RoomFields.Collection, code));
            Assert.True(both.RunUntil(() => a.Sync.Abandoned, 2), "the match is abandoned");
        }
        else
        {
            b.Click("PauseButton");
            b.Click(b.Find("PausePanel/Box/Entry4"));
            b.Click(b.Find("PausePanel/LeaveConfirm/Box/LeaveYes"));
            Assert.True(both.RunUntil(() => a.State.winner, 5), "BLUE wins by the leave");
        }

        both.Run(0.5);
        Assert.Equal(OpponentLink.Lost, seen.Link);
        Assert.Equal((string.Empty, false), (seen.notice.Value, seen.plate!.ActiveSelf));
    }

    private OnlineDevice Device(string name) =>
        new(name, engine => new OnlineServices(new MemorySignIn(engine.MainThread, "uid-" + name), _db.ForDevice(engine.MainThread)) { Company = _company });

    /// <summary>A room's company whose presence the test reports, to every screen that follows it.</summary>
    private sealed class HeldCompany : IRoomCompany
    {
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

        public void Say(string phrase, Action<string>? refused = null)
        {
        }
    }
}
