using Models;
using Stackline.Game.App;
using Stackline.Game.Screen;
using Stackline.Game.Shell;
using Stackline.Platform;

namespace Stackline.Game.Tests.Screen;

/// <summary>Two devices are two hosts stepped in turn on one thread, as the online tests run them.</summary>
public class TwoDevicesTests
{
    // The duel's values were kept once per thread, so a second device stepped on the same thread took over the
    // first one's picks and both began with the same player.
    [Fact]
    public void TwoHostsOnOneThreadKeepTheirOwnDuelTurnsAndLoader()
    {
        // Device A: the person's random pick Rock beats the computer's Scissors. Device B: Scissors loses to Rock.
        var a = new MatchHost(cpu: true, duelPicks: [0, 1]);
        var b = new MatchHost(cpu: true, duelPicks: [1, 0], seed: 456);

        StepBoth(a, b, 2.9 + DuelPanelClips.OpenSeconds);
        Assert.Equal(PlayerChoice.None, a.Host.Engine.Device.Duel.playerOneChoice);
        StepBoth(a, b, 0.15);
        Assert.Equal((PlayerChoice.Rock, PlayerChoice.Scissors), Picks(a));
        Assert.Equal((PlayerChoice.Scissors, PlayerChoice.Rock), Picks(b));
        Assert.Equal(TurnWinner.PlayerOne, a.Host.Engine.Device.Duel.turnWinner);
        Assert.Equal(TurnWinner.PlayerTwo, b.Host.Engine.Device.Duel.turnWinner);

        StepBoth(a, b, 3.0);
        Assert.Equal(COLOR.BLUE, a.State.GetCurrentPlayer().playerColor);
        Assert.Equal(COLOR.ORANGE, b.State.GetCurrentPlayer().playerColor);
        Assert.True(a.SlotUsable(0), "A's person moves first");
        Assert.False(b.SlotUsable(0), "B's computer moves first");

        // B's computer plays its first card; A's board stays as it was.
        StepBoth(a, b, 2.0);
        Assert.Equal(0, a.CardsOnBoard());
        Assert.Equal(1, b.CardsOnBoard());

        // Each device has its own live loader and post-game navigation, and the program-wide names read the
        // device stepped last.
        Assert.NotSame(LevelLoader.For(a.Host.Engine), LevelLoader.For(b.Host.Engine));
        b.Host.RunFrames(1);
        Assert.Same(LevelLoader.For(b.Host.Engine), LevelLoader.Instance);
        Assert.Same(b.Host.Engine.Device.Live<MobileAdsManager>(), MobileAdsManager.instance);
        Assert.Same(b.Host.Engine.Device.Services, GameServices.Current);
        a.Host.RunFrames(1);
        Assert.Same(a.Host.Engine.Device.Live<MobileAdsManager>(), MobileAdsManager.instance);
        Assert.Equal(TurnWinner.Tie, TurnManager.turnWinner);
    }

    private static (PlayerChoice, PlayerChoice) Picks(MatchHost m) =>
        (m.Host.Engine.Device.Duel.playerOneChoice, m.Host.Engine.Device.Duel.playerTwoChoice);

    private static void StepBoth(MatchHost a, MatchHost b, double seconds)
    {
        var step = a.Host.FrameStep;
        for (var t = 0.0; t < seconds - 1e-9; t += step)
        {
            var frame = Math.Min(step, seconds - t);
            a.Host.RunFrame(frame);
            b.Host.RunFrame(frame);
        }
    }
}
