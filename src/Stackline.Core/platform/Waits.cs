namespace Stackline.Platform;

// Wait objects yielded by timed sequences (IEnumerator routines). The engine's routine runner
// resumes a routine once the wait is over; `yield return null` waits one frame.

/// <summary>Resume after this many seconds of game time.</summary>
public sealed record WaitForSeconds(double Seconds);

/// <summary>Resume on the next frame.</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();

    private WaitForNextFrame()
    {
    }
}
