using Stackline.Engine;

namespace Stackline.Engine.Tests.Input;

public class QuickClickRecoveryTests
{
    // Each frame: (presses, releases) the window system reported since the last frame, the button state the frame
    // showed, and the held state to report. A tap between two frames did nothing, as the state was up at both.
    public static TheoryData<string, (int P, int R, bool Shown)[], bool[]> Frames => new()
    {
        { "a tap between two frames is replayed as one frame held", [(0, 0, false), (1, 1, false), (0, 0, false), (0, 0, false)], [false, true, false, false] },
        { "two taps in one frame are two clicks", [(2, 2, false), (0, 0, false), (0, 0, false), (0, 0, false)], [true, false, true, false] },
        { "a slow click the frames saw is not doubled", [(1, 0, true), (0, 0, true), (0, 1, false), (0, 0, false)], [true, true, false, false] },
        { "events arriving a frame after the state saw them are not a second click", [(0, 0, true), (1, 0, true), (0, 0, false), (0, 1, false), (0, 0, false)], [true, true, false, false, false] },
        { "a press whose release has not come yet waits", [(1, 0, false), (0, 0, false), (0, 1, false), (0, 0, false)], [false, false, true, false] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void ClicksBetweenFramesArePutBackAndSeenOnesAreNot(string what, (int P, int R, bool Shown)[] frames, bool[] expected)
    {
        var recovery = new QuickClickRecovery();
        var reported = frames.Select(f =>
        {
            recovery.Count(f.P, f.R);
            return recovery.Held(f.Shown);
        }).ToArray();
        Assert.True(expected.SequenceEqual(reported), $"{what}: {string.Join(",", reported)}");
    }

    [Fact]
    public void ClicksOutsideTheWindowAreForgotten()
    {
        var recovery = new QuickClickRecovery();
        recovery.Count(1, 1);
        recovery.Forget();
        Assert.False(recovery.Held(false));
        Assert.False(recovery.Held(false));
    }
}
