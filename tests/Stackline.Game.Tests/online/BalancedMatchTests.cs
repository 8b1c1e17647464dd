using Models;
using Stackline.Online;
using static Stackline.Game.Tests.Online.OnlineMatchFlow;

namespace Stackline.Game.Tests.Online;

/// <summary>A whole match on the deployment of many machines: two game hosts through nginx in front of two server
/// instances on one PostgreSQL, while one instance is drained and restarted and then the other is killed and
/// restarted. Guards against a move lost, doubled or stuck when the instance holding a device's watch or
/// receiving its write goes away.</summary>
public class BalancedMatchTests
{
    [BalancedFact]
    public async Task A_match_through_nginx_survives_a_drained_instance_and_a_killed_one_with_every_move_once()
    {
        await using var backend = BalancedBackend.Start();
        var a = new OnlineDevice("a", backend.Device("a")) { Network = backend.Network };
        var b = new OnlineDevice("b", backend.Device("b")) { Network = backend.Network };
        var code = MeetInRoom(a, b);
        Duel(a, b, 0, 1);

        var made = 0;
        var moves = PlayMoves(a, b, eachMove: (_, _) =>
        {
            made++;
            if (made == 2)
            {
                Assert.True(backend.RequestsFor(0, code) > 0 && backend.RequestsFor(1, code) > 0,
                    $"the room's requests land on both instances ({backend.RequestsFor(0, code)} and {backend.RequestsFor(1, code)})");
                Assert.Equal(0, backend.Terminate(0));
                backend.Restart(0);
            }
            else if (made == 4)
            {
                backend.Kill(1);
                backend.Restart(1);
            }
        });

        Assert.True(moves >= 5, $"{moves} moves");
        var d = (a, b);
        Assert.True(d.RunUntil(() => a.View.winnerPanel!.ActiveSelf && b.View.winnerPanel!.ActiveSelf, 10), "both end screens open");
        Assert.Equal(a.State.winnerPlayer, b.State.winnerPlayer);
        Assert.Equal(a.Lines.Single(l => l.StartsWith("Match over", StringComparison.Ordinal)), b.Lines.Single(l => l.StartsWith("Match over", StringComparison.Ordinal)));
        Assert.Equal(a.Fingerprint(), b.Fingerprint());
        var room = backend.Peek(code, a);
        Assert.Equal(moves, room.Actions.Count);
        Assert.Equal((moves, moves), (a.Sync.applied, b.Sync.applied));
    }
}
