/*
 * Checks that entering a DeviceContext points the static TurnManager names at that device's own
 * duel, and that leaving a nested scope brings back the outer device with its choices unchanged.
 */
using Models;
using Stackline.Platform;

namespace Stackline.Core.Tests.Platform;

public class DeviceContextTests
{
    [Fact]
    public void TheProgramWideNamesFollowTheDeviceEnteredAndANestedDeviceGivesBackTheOuterOne()
    {
        var a = new DeviceContext();
        var b = new DeviceContext();
        using (a.Enter())
        {
            TurnManager.SetPlayerDecision(0, PlayerChoice.Rock);
            using (b.Enter())
            {
                Assert.Same(b, DeviceContext.Current);
                Assert.Equal(PlayerChoice.None, TurnManager.playerOneChoice);
                TurnManager.SetPlayerDecision(0, PlayerChoice.Paper);
            }

            Assert.Same(a, DeviceContext.Current);
            Assert.Equal(PlayerChoice.Rock, TurnManager.playerOneChoice);
        }

        // Outside every scope the device entered last stays current, as after a host's frame.
        Assert.Same(a, DeviceContext.Current);
        // An empty scope is enough to make b current again; its Paper from the nested scope was
        // kept, and a's Rock is not touched.
        using (b.Enter())
        {
        }

        Assert.Same(b, DeviceContext.Current);
        Assert.Equal(PlayerChoice.Paper, TurnManager.playerOneChoice);
        Assert.Equal(PlayerChoice.Rock, a.Duel.playerOneChoice);
    }
}
